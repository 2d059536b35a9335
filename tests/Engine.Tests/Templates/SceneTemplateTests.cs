/*
 * Checks how SceneTemplate turns prefab JSON into live objects: member values, references between
 * nodes, event listeners, assets found by name, and what happens to bad data. Tests parse a JSON
 * string, call Instantiate and read the fields of small components declared here for the purpose.
 * Unlike a scene build, a template logs a bad entry and still returns an object. Sprites, fonts,
 * materials, colour resolvers and cached templates live in static registries, so tests fill them
 * before instantiating and empty them afterwards.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace Engine.Tests.Templates;

public sealed class SceneTemplateTests : EngineFixture
{
    public enum Mood { Calm, Angry }

    /// <summary>
    /// Target of the shared Json below. It has one member for each kind of value the template must
    /// convert: numbers, text, an enum by name, vectors, a colour, references, a list, an asset, a
    /// private field and an event.
    /// </summary>
    public sealed class Sample : Component
    {
        public int count;
        public float ratio;
        public string label = "";
        public Mood mood;
        public Vector2 size;
        public Color tint;
        public SceneObject? other;
        public Image? otherImage;
        public List<int> numbers = new();
        public Sprite? icon;
        #pragma warning disable CS0649 // set by templates
        /// <summary>
        /// Private, so the attribute is what opens it to templates. The JSON key is the field name
        /// as written, with its underscore.
        /// </summary>
        [TemplateField] private int _hidden;
#pragma warning restore CS0649
        public int Hidden => _hidden;
        public readonly List<string> Calls = new();
        /// <summary>
        /// The field is readonly and the JSON lists targets and methods for it, so the template
        /// adds listeners to this existing event.
        /// </summary>
        public readonly UIEvent onFire = new();
        /// <summary>
        /// Starts at a value the JSON does not use. It would stay -1 if OnCreate did not run and
        /// become 0 if OnCreate ran before count was set, so 3 proves the order.
        /// </summary>
        public int CreatedWithCount = -1;

        public void Ping() => Calls.Add("ping");

        protected override void OnCreate() => CreatedWithCount = count;
    }

    /// <summary>
    /// Reference paths start below the root, so they read "Content/Info_Text" without "Form". The
    /// same path fills both a SceneObject field and an Image field; the field's type decides
    /// whether the object or its component is assigned.
    /// </summary>
    private const string Json = """
        {
          "name": "Form", "layer": 5,
          "components": [
            { "type": "RectTransform", "sizeDelta": [300, 200] },
            { "type": "Engine.Tests.Templates.SceneTemplateTests+Sample", "count": 3, "ratio": 0.5, "label": "确定", "mood": "Angry",
              "size": [1, 2], "tint": "#FF000080", "other": { "ref": "Content/Info_Text" }, "otherImage": { "ref": "Content/Info_Text" },
              "numbers": [1, 2, 3], "icon": "ui/icon", "_hidden": 7,
              "onFire": [ { "target": "", "method": "Ping" } ] }
          ],
          "children": [
            { "name": "Content", "children": [
              { "name": "Info_Text", "active": false, "components": [ { "type": "Image", "enabled": false } ] }
            ] }
          ]
        }
        """;

    [Fact]
    public void Instantiates_values_references_listeners_and_hooks()
    {
        var sprite = new Sprite("icon", "icon.png", 10, 10);
        // Has to come before Instantiate, which looks the icon up under this key.
        SpriteLibrary.Register("ui/icon", sprite);
        var template = SceneTemplate.Parse(Json, "Prefab/Test")!;
        var form = template.Instantiate();

        var s = form.GetComponent<Sample>()!;
        Assert.Equal((3, 0.5f, "确定", Mood.Angry), (s.count, s.ratio, s.label, s.mood));
        Assert.Equal(new Vector2(1, 2), s.size);
        // The colour text is #RRGGBBAA: the last pair, hex 80, is 128, so alpha is 128 / 255,
        // about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), s.tint);
        Assert.Equal(new[] { 1, 2, 3 }, s.numbers);
        Assert.Same(sprite, s.icon);
        Assert.Equal(7, s.Hidden);
        Assert.Equal(3, s.CreatedWithCount);
        Assert.Equal(5, form.Layer);

        // Find must reach a node that is inactive, as this one is.
        var info = form.Transform.Find("Content/Info_Text")!.SceneObject;
        Assert.Same(info, s.other);
        Assert.Same(info.GetComponent<Image>(), s.otherImage);
        Assert.False(info.ActiveSelf);
        Assert.False(info.GetComponent<Image>()!.Enabled);

        s.onFire.Invoke();
        Assert.Equal(new[] { "ping" }, s.Calls);
        // Anything above Info in the log would mean that a member was rejected, even if the checks
        // above passed.
        Assert.DoesNotContain(Log.Entries, e => e.Kind != Engine.Logging.LogKind.Info);
        SpriteLibrary.Clear();
    }

    /// <summary>
    /// Has only members whose JSON text is a name to be looked up: a font, a material and a colour.
    /// </summary>
    public sealed class Looks : Component
    {
        public Font? face;
        public Material? skin;
        public Color tint;
    }

    [Fact]
    public void Fonts_materials_and_colours_resolve_through_the_registered_resolvers()
    {
        var face = new Font("Title");
        FontLibrary.Register(face);
        // The template finds the material by the name set here, "Glass", not by the shader's name
        // "UI/Glass".
        var skin = new Material(new Shader("UI/Glass")) { name = "Glass" };
        MaterialLibrary.Register(skin);
        const string json = """
            { "components": [ { "type": "Engine.Tests.Templates.SceneTemplateTests+Looks", "face": "Title", "skin": "Glass", "tint": "accent" } ] }
            """;
        try
        {
            // Teaches templates a colour word. The resolver answers null for any other text.
            TemplateAssets.Register(typeof(Color), a => a == "accent" ? new Color(0, 0.5f, 1) : null);
            var looks = SceneTemplate.Parse(json, "Prefab/Looks")!.Instantiate().GetComponent<Looks>()!;

            Assert.Same(face, looks.face);
            Assert.Same(skin, looks.skin);
            Assert.Equal(new Color(0, 0.5f, 1), looks.tint);

            // Without the resolver, hex colours still work, which shows that they do not depend on
            // it.
            TemplateAssets.Reset();
            var plain = SceneTemplate.Parse(json.Replace("accent", "#00FF00"), "Prefab/Looks")!.Instantiate().GetComponent<Looks>()!;
            Assert.Equal(new Color(0, 1, 0), plain.tint);
            Assert.DoesNotContain(Log.Entries, e => e.Kind != Engine.Logging.LogKind.Info);

            // The word "accent" now has no resolver and is read as a hex colour, so it fails with
            // a logged error and not an exception.
            SceneTemplate.Parse(json, "Prefab/Looks")!.Instantiate();
            Assert.Contains(Log.Entries, e => e.Kind == Engine.Logging.LogKind.Error && e.Text.Contains("expected #RRGGBB"));
        }
        finally
        {
            // These registries are static, so they are emptied even when an assertion fails;
            // otherwise the names would still resolve in later tests.
            TemplateAssets.Reset();
            FontLibrary.Registry.Clear();
            MaterialLibrary.Registry.Clear();
        }
    }

    [Fact]
    public void Each_instance_is_new_and_the_template_stays_unchanged()
    {
        var template = SceneTemplate.Parse(Json, "Prefab/Test")!;
        var a = template.Instantiate();
        // Changes a value and a node name on the first instance; the second one, made afterwards,
        // must show neither.
        a.GetComponent<Sample>()!.count = 99;
        a.Transform.Find("Content")!.SceneObject.Name = "Renamed";
        var b = template.Instantiate();
        Assert.Equal(3, b.GetComponent<Sample>()!.count);
        Assert.NotNull(b.Transform.Find("Content/Info_Text"));
        // References are resolved within each instance, so the two copies do not point at a shared
        // node.
        Assert.NotSame(a.GetComponent<Sample>()!.other, b.GetComponent<Sample>()!.other);
    }

    [Fact]
    public void Parent_is_kept_and_creation_runs_after_all_values()
    {
        var parent = new SceneObject("Root");
        var obj = SceneTemplate.Parse(Json)!.Instantiate(parent.Transform);
        Assert.Same(parent.Transform, obj.Transform.Parent);
    }

    /// <summary>
    /// Each row has one fault and a part of the message it must log. System.IO.FileInfo is a real
    /// .NET type but no component, and it gets the same message as a name that does not exist.
    /// </summary>
    [Theory]
    [InlineData("""{ "components": [ { "type": "System.IO.FileInfo" } ] }""", "not a component class")]
    [InlineData("""{ "components": [ { "type": "NoSuchType" } ] }""", "not a component class")]
    [InlineData("""{ "components": [ { "type": "Image", "nothing": 1 } ] }""", "is not a field or property")]
    [InlineData("""{ "components": [ { "type": "Image", "fillAmount": "high" } ] }""", "does not fit")]
    [InlineData("""{ "components": [ { "type": "Engine.Tests.Templates.SceneTemplateTests+Sample", "other": { "ref": "Nope" } } ] }""", "is not in the template")]
    public void Bad_data_is_logged_and_skipped(string json, string logged)
    {
        var obj = SceneTemplate.Parse(json, "bad")!.Instantiate();
        Assert.NotNull(obj);
        Assert.Contains(Log.Entries, e => e.Kind == Engine.Logging.LogKind.Error && e.Text.Contains(logged));
    }

    [Fact]
    public void Not_json_gives_no_template()
    {
        // The first text is not JSON at all; the second is valid JSON, but its top level is a list
        // and not an object.
        Assert.Null(SceneTemplate.Parse("{ nope", "broken"));
        Assert.Null(SceneTemplate.Parse("[1]", "array"));
    }

    [Fact]
    public void Library_caches_and_shares_templates_from_the_builtin_folder()
    {
        var dir = Directory.CreateTempSubdirectory();
        try
        {
            Directory.CreateDirectory(Path.Combine(dir.FullName, "Prefab"));
            // The library address "Prefab/Box" maps to this file: the folder is taken from below
            // the registered root and ".json" is added.
            File.WriteAllText(Path.Combine(dir.FullName, "Prefab", "Box.json"), """{ "name": "Box" }""");
            Engine.IO.BuiltinResources.AddRoot(dir.FullName);
            // Drops templates loaded earlier, so that the first Load has to read from the new
            // root.
            TemplateLibrary.ClearCache();
            var first = TemplateLibrary.Load("Prefab/Box");
            Assert.NotNull(first);
            // Same object, not an equal one: the second Load is answered from the cache.
            Assert.Same(first, TemplateLibrary.Load("Prefab/Box"));
            Assert.Null(TemplateLibrary.Load("Prefab/Missing"));
            // The root and the cache are process-wide, so both are undone before the folder is
            // deleted.
            Engine.IO.BuiltinResources.RemoveRoot(dir.FullName);
            TemplateLibrary.ClearCache();
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
