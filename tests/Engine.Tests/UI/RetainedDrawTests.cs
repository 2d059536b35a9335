/*
 * Checks that a retained UI drawer, which re-issues recorded output, shows the same frame as
 * drawing the graphics afresh. The constructor builds one scene with masks, groups, layout, text,
 * nested and camera canvases, and attaches the drawer, which writes its calls as text into _frame.
 * DrawLive walks the same canvases and asks the graphics directly, and the tests compare the two
 * texts line by line. Changes come from a shared table, run singly from a clean scene or piled up
 * on one scene. Further tests cover redraw counts, a graphic that throws and a blinking caret.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// The canvases re-issue what their graphics drew until something changes. Each case changes one thing after a
/// drawn frame; the next frame must show the change, and must equal what every graphic draws when asked now.
/// </summary>
public sealed class RetainedDrawTests : UIFixture
{
    private static readonly Vector2 Zero = Vector2.Zero;

    /// <summary>Two halves of the graphic's colour, the right one darker by <see cref="Shade"/>, which marks the geometry dirty.</summary>
    private sealed class Swatch : Graphic
    {
        private float _shade = 0.5f;
        /// <summary>
        /// Raised on each Draw, so a test can tell a re-issued drawing from a new request.
        /// </summary>
        public int Drawn;

        public float Shade { get => _shade; set { _shade = value; SetVerticesDirty(); } }

        /// <summary>
        /// Returns the number of draw calls made, here the two rectangles. CountLive sums these
        /// results for comparison with the drawer's own total, so the number must match the calls
        /// above it.
        /// </summary>
        protected override int Draw(IUIDrawTarget target, Color color)
        {
            Drawn++;
            var r = ScreenRect;
            target.DrawRect(new Rect(r.X, r.Y, r.Width / 2, r.Height), color);
            target.DrawRect(new Rect(r.X + r.Width / 2, r.Y, r.Width / 2, r.Height), color * _shade);
            return 2;
        }
    }

    /// <summary>Writes down every argument of every call, one line each; the frame's lines are cleared as it begins.</summary>
    private sealed class DetailTarget : IUIDrawTarget
    {
        private readonly StringBuilder _text = new();

        public int Calls;

        public override string ToString() => _text.ToString();

        /// <summary>
        /// Clearing here means the text holds the latest frame alone, however many frames a test
        /// steps. DrawLive skips this call because it starts with a new, empty target.
        /// </summary>
        public void BeginFrame(Vector2 surfaceSize)
        {
            _text.Clear();
            Calls = 0;
        }

        /// <summary>
        /// Uses object identity, so two sprites with equal names and sizes still give different
        /// text. The numbers compare well only within one run.
        /// </summary>
        private static int Id(object asset) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(asset);

        /// <summary>
        /// The invariant culture keeps decimal separators the same on any machine.
        /// </summary>
        private void Line(FormattableString line) => _text.Append(line.ToString(CultureInfo.InvariantCulture)).Append('\n');

        public void SetClip(Rect? clip) => Line($"clip {clip}");

        public void DrawRect(Rect rect, Color color) => Line($"rect {rect} {color}");

        public void DrawSprite(Sprite sprite, Rect rect, Rect source, Color color, bool sliced) =>
            Line($"sprite #{Id(sprite)} {rect} {source} {color} sliced={sliced}");

        /// <summary>
        /// The version is written beside the identity, so the text differs when the same texture
        /// object carries a new version.
        /// </summary>
        public void DrawTexture(Engine.Rendering.Texture2D texture, Rect rect, Rect uv, Color color) =>
            Line($"texture #{Id(texture)} v{texture.Version} {rect} {uv} {color}");

        /// <summary>
        /// Pairs positions and uvs by index, so uvs must be at least as long as positions. A
        /// missing sprite is written as -1.
        /// </summary>
        public void DrawTriangles(Sprite? sprite, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color color)
        {
            var sb = new StringBuilder();
            for (var i = 0; i < positions.Length; i++) sb.Append(CultureInfo.InvariantCulture, $" {positions[i]:F3}/{uvs[i]:F3}");
            Line($"triangles #{(sprite == null ? -1 : Id(sprite))} {color}{sb}");
        }

        /// <summary>
        /// Writes the angle even when it is zero, so this overload's text differs from that of the
        /// overload without degrees. The drawer and the live draw must therefore use the same
        /// overload for the same glyph.
        /// </summary>
        public void DrawGlyph(int codepoint, float x, float top, float size, Color color, bool bold, float degrees) =>
            Line($"glyph U+{codepoint:X4} {x:F3} {top:F3} {size:F3} {color} bold={bold} turned {degrees:F3}");

        public void DrawGlyph(int codepoint, float x, float top, float size, Color color, bool bold) =>
            Line($"glyph U+{codepoint:X4} {x:F3} {top:F3} {size:F3} {color} bold={bold}");
    }

    /// <summary>Draws a rectangle, then throws while <see cref="Fail"/> is set.</summary>
    private sealed class Faulty : Graphic
    {
        public bool Fail = true;

        /// <summary>
        /// The rectangle goes out before the exception, so the drawer has partial output to discard
        /// and not just an empty result.
        /// </summary>
        protected override int Draw(IUIDrawTarget target, Color color)
        {
            target.DrawRect(ScreenRect, color);
            if (Fail) throw new InvalidOperationException("cannot draw");
            return 1;
        }
    }

    /// <summary>
    /// Receives the drawer's output only. Live drawing uses its own target, so describing the live
    /// state does not disturb the frame under test.
    /// </summary>
    private readonly DetailTarget _frame = new();
    private readonly UIDrawer _drawer;
    private readonly Canvas _main;
    private readonly Canvas _top;
    private readonly Canvas _nested;
    private readonly Canvas _world;
    private readonly CanvasScaler _scaler;
    private readonly Camera _camera;
    private readonly Image _back;
    private readonly Image _faded;
    private readonly Image _fill;
    private readonly Image _corner;
    private readonly Image _icon;
    private readonly Image _layered;
    private readonly Image _hiddenLayer;
    private readonly Text _label;
    private readonly Text _inside;
    private readonly RawImage _raw;
    private readonly Swatch _swatch;
    private readonly CanvasGroup _group;
    private readonly RectMask2D _mask;
    private readonly RectTransform _view;
    private readonly HorizontalLayoutGroup _row;
    /// <summary>
    /// Held ready for the change that gives _back a sprite; at the start only _icon uses it.
    /// </summary>
    private readonly Sprite _sprite = new("Box", "box.png", 16, 16);

    /// <summary>
    /// Builds the scene that the change table works on. The fields keep the objects which changes
    /// or tests need to reach; the rest are there to be drawn around them. Positions are spread out
    /// so that moving, hiding or clipping one item leaves a visible difference in the text.
    /// </summary>
    public RetainedDrawTests()
    {
        var root = NewCanvas("Main");
        _main = root.GetComponent<Canvas>()!;
        _scaler = root.AddComponent<CanvasScaler>();
        _scaler.referenceResolution = new Vector2(1624, 750);
        _back = AddImage(Child(root, "Back", Zero, Zero, new(10, 10), new(100, 50), Zero));
        _back.color = new Color(1, 0, 0);
        _corner = AddImage(Child(root, "Corner", Vector2.One, Vector2.One, new(-10, -10), new(40, 20), Vector2.One));

        var group = Child(root, "Group", Zero, Zero, new(200, 10), new(300, 60), Zero);
        _group = group.SceneObject.AddComponent<CanvasGroup>();
        // A partial alpha lets the table both lower it and switch the group off with a visible
        // result; at 1, disabling the group would change nothing.
        _group.alpha = 0.6f;
        _faded = AddImage(Child(group.SceneObject, "Faded", Zero, Zero, Zero, new(30, 30), Zero));
        _label = Child(group.SceneObject, "Label", Zero, Zero, new(40, 0), new(250, 30), Zero).SceneObject.AddComponent<Text>();
        _label.text = "确定 OK";
        _label.fontSize = 20;

        // The zero pivot and the children's zero anchors keep the children in place when this view
        // is resized, so that change alters the clip alone.
        _view = Child(root, "View", Zero, Zero, new(100, 100), new(200, 100), Zero);
        _mask = _view.SceneObject.AddComponent<RectMask2D>();
        var row = Child(_view.SceneObject, "Row", Zero, Zero, new(0, 60), new(180, 30), Zero);
        _row = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // With child control off, the cells keep their own 40 by 30 size and the group only places
        // them.
        _row.childControlWidth = _row.childControlHeight = false;
        for (var i = 0; i < 3; i++) AddImage(Child(row.SceneObject, "Cell" + i, Zero, Zero, Zero, new(40, 30), Zero)).color = new Color(0, 0, 1);
        _inside = Child(_view.SceneObject, "Inside", Zero, Zero, new(0, 0), new(120, 30), Zero).SceneObject.AddComponent<Text>();
        _inside.text = "资源下载中 42%";
        // Spans x from 150 to 250 in a view 200 wide, so part of it lies beyond the mask.
        _icon = AddImage(Child(_view.SceneObject, "Icon", Zero, Zero, new(150, 0), new(100, 40), Zero));
        _icon.sprite = _sprite;

        _fill = AddImage(Child(root, "Fill", Zero, Zero, new(400, 200), new(64, 64), Zero));
        _fill.type = ImageType.Filled;
        _fill.fillMethod = FillMethod.Radial360;
        _fill.fillAmount = 0.7f;
        _raw = Child(root, "Raw", Zero, Zero, new(500, 200), new(64, 64), Zero).SceneObject.AddComponent<RawImage>();
        _raw.texture = new Engine.Rendering.Texture2D(4, 4);
        _swatch = Child(root, "Swatch", Zero, Zero, new(600, 200), new(40, 10), Zero).SceneObject.AddComponent<Swatch>();
        var nested = Child(root, "Nested", Zero, Zero, new(700, 200), new(50, 50), Zero);
        // Starts without its own sorting; a table entry later sets overrideSorting and an order of
        // 5.
        _nested = nested.SceneObject.AddComponent<Canvas>();
        AddImage(Child(nested.SceneObject, "NestedImage", Zero, Zero, Zero, new(50, 50), Zero)).color = new Color(0, 1, 0);

        var top = NewCanvas("Top", order: 1);
        _top = top.GetComponent<Canvas>()!;
        AddImage(Child(top, "TopImage", Zero, Zero, new(20, 20), new(30, 30), Zero)).color = new Color(1, 1, 0);

        _camera = new SceneObject("Camera").AddComponent<Camera>();
        // Bits 0 and 5 admit layers 0 and 5. The image on layer 7 is culled until the mask becomes
        // -1, which has all bits set, and moving _layered to layer 7 hides it.
        _camera.cullingMask = (1 << 0) | (1 << 5);
        var world = NewCanvas("World", order: 0);
        _world = world.GetComponent<Canvas>()!;
        _world.renderMode = RenderMode.ScreenSpaceCamera;
        _world.worldCamera = _camera;
        _layered = AddImage(Child(world, "Layer0", Zero, Zero, new(800, 300), new(20, 20), Zero));
        AddImage(Child(world, "Layer5", Zero, Zero, new(830, 300), new(20, 20), Zero)).SceneObject.Layer = 5;
        _hiddenLayer = AddImage(Child(world, "Layer7", Zero, Zero, new(860, 300), new(20, 20), Zero));
        _hiddenLayer.SceneObject.Layer = 7;

        // From here on each loop step draws into _frame.
        _drawer = UIDrawer.Attach(Loop, _frame);
    }

    /// <summary>
    /// The drawer is attached to the fixture's loop, so it is released before the base class tears
    /// down.
    /// </summary>
    public override void Dispose()
    {
        _drawer.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Converts degrees to radians for a turn about the Z axis: 30 becomes about 0.524.
    /// </summary>
    private static Quaternion TurnZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);

    /// <summary>
    /// Maps a readable name to one change on the given test instance. An entry must alter the drawn
    /// text when applied alone to the starting scene, since the theory asserts a difference. It
    /// must also be able to run after the other entries, because the sequential test applies them
    /// all to one scene. An entry that destroys an object others use has to be moved to the end
    /// there, or be followed by one that replaces the object, as with the texture.
    /// </summary>
    private static readonly Dictionary<string, Action<RetainedDrawTests>> Changes = new()
    {
        ["image colour"] = t => t._back.color = new Color(0, 0, 1),
        ["state tint"] = t => t._back.SetStateTint(new Color(0.5f, 0.5f, 0.5f)),
        ["image sprite"] = t => t._back.sprite = t._sprite,
        ["image linear fill"] = t => { t._back.type = ImageType.Filled; t._back.fillMethod = FillMethod.Horizontal; t._back.fillAmount = 0.5f; },
        ["radial fill amount"] = t => t._fill.fillAmount = 0.3f,
        ["sliced sprite"] = t => { t._icon.sprite = new Sprite("Frame", "frame.png", 16, 16, new Vector4(4)); t._icon.type = ImageType.Sliced; },
        ["label text, same length"] = t => t._label.text = "取消 OK",
        ["label text, shorter"] = t => t._label.text = "OK",
        ["label text, longer"] = t => t._label.text = "网络出问题了 retry 网络出问题了",
        ["label text, empty"] = t => t._label.text = "",
        ["label font size"] = t => t._label.fontSize = 28,
        ["label colour"] = t => t._label.color = new Color(0, 1, 0),
        ["rich text colour"] = t => t._label.text = "<color=#ff0000>确定</color> OK",
        ["text measurer"] = t => t.UI.TextMeasurer = new FixedAdvanceTextMeasurer { NarrowAdvance = 0.7f },
        ["graphic disabled"] = t => t._faded.Enabled = false,
        ["object inactive"] = t => t._group.SceneObject.SetActive(false),
        ["graphic added"] = t => AddImage(Child(t._group.SceneObject, "New", Zero, Zero, new(0, 40), new(20, 20), Zero)),
        ["graphic destroyed"] = t => SceneObject.Destroy(t._back.SceneObject),
        ["sibling order"] = t => t._back.Transform.SetAsLastSibling(),
        ["reparented under the mask"] = t => t._fill.Transform.SetParent(t._view.Transform, false),
        ["anchored position"] = t => t._back.rectTransform.anchoredPosition = new Vector2(20, 30),
        ["size"] = t => t._back.rectTransform.sizeDelta = new Vector2(60, 60),
        ["image turned"] = t => t._back.Transform.LocalRotation = TurnZ(30),
        ["label turned"] = t => t._label.Transform.LocalRotation = TurnZ(-20),
        ["parent moved"] = t => t._group.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(250, 40),
        ["parent scaled"] = t => t._group.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1),
        ["layout spacing"] = t => t._row.spacing = 12,
        ["group alpha"] = t => t._group.alpha = 0.3f,
        ["group alpha zero"] = t => t._group.alpha = 0,
        ["group disabled"] = t => t._group.Enabled = false,
        ["mask disabled"] = t => t._mask.Enabled = false,
        ["mask resized, children still"] = t => t._view.sizeDelta = new Vector2(150, 70),
        ["mask moved"] = t => t._view.anchoredPosition = new Vector2(120, 90),
        ["screen size"] = t => t.UI.SetScreenSize(1000, 600),
        ["canvas scaler"] = t => t._scaler.referenceResolution = new Vector2(812, 375),
        ["sorting order"] = t => t._top.sortingOrder = -1,
        ["nested canvas sorted on its own"] = t => { t._nested.overrideSorting = true; t._nested.sortingOrder = 5; },
        ["canvas to a camera"] = t => { t._top.renderMode = RenderMode.ScreenSpaceCamera; t._top.worldCamera = t._camera; },
        ["camera culling mask"] = t => t._camera.cullingMask = 1 << 5,
        ["camera culls nothing"] = t => t._camera.cullingMask = -1,
        ["object layer"] = t => t._layered.SceneObject.Layer = 7,
        ["camera destroyed"] = t => SceneObject.Destroy(t._camera.SceneObject),
        ["texture destroyed"] = t => Engine.Rendering.Texture2D.Destroy(t._raw.texture),
        ["texture replaced"] = t => t._raw.texture = new Engine.Rendering.Texture2D(8, 8),
        ["texture part"] = t => t._raw.uvRect = new Rect(0, 0, 0.5f, 0.5f),
        ["own graphic's state"] = t => t._swatch.Shade = 0.25f,
    };

    /// <summary>
    /// Passes only the names to the theory, which looks the action up again by key. Each case is
    /// thus reported under its change, and a new table entry becomes a case without further work.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_change_after_a_drawn_frame_shows_in_the_next(string change)
    {
        // The second frame has nothing new to draw, so the text compared comes from retained
        // output and not from a first drawing.
        Loop.StepFrames(2);
        var before = Describe(_frame);
        // Confirms that the starting point is right; otherwise a later mismatch could not be put
        // down to the change.
        Assert.Equal(DescribeLive(), before);

        Changes[change](this);
        Loop.StepFrames(2);

        var after = Describe(_frame);
        // Guards the case itself: a change with no visible effect would pass the equality below
        // without proving anything.
        Assert.NotEqual(before, after);
        Assert.Equal(DescribeLive(), after);
    }

    [Fact]
    public void Changes_one_after_another_keep_every_frame_equal_to_a_fresh_draw()
    {
        // Rewrites that grow, shrink and move segments pile up here; the list must stay right through its repacking.
        Loop.Step();
        for (var round = 0; round < 40; round++)
        {
            // Lengths swing sharply: round 16 writes 17 characters and round 17 writes one, while
            // each third round falls back to "OK".
            _label.text = round % 3 == 0 ? "OK" : new string('字', round % 17 + 1);
            // The remainder is taken first, so red runs through 0, 0.25, 0.5, 0.75 and 1.
            _inside.color = new Color(round % 5 / 4f, 0.5f, 0.5f);
            // Runs from 0 to 0.9 and back to 0, so the fill also passes through its empty state.
            _fill.fillAmount = round % 10 / 10f;
            // Moves the view in rounds 0, 7, 14 and so on, which shifts the clip and the content
            // inside it together.
            if (round % 7 == 0) _view.anchoredPosition = new Vector2(100 + round, 100);
            Loop.Step();
            Assert.Equal(DescribeLive(), Describe(_frame));
        }
        // Destroying objects last, so the other changes still find theirs.
        foreach (var change in Changes.OrderBy(c => c.Key is "graphic destroyed" or "camera destroyed").Select(c => c.Value))
        {
            // OrderBy is stable and puts false before true, so the two named entries come last and
            // the others keep their order. Effects pile up: once the group is inactive, a new
            // group alpha shows nothing. That is why only equality with the live draw is asserted
            // here, and no difference from the previous frame.
            change(this);
            Loop.StepFrames(2);
            Assert.Equal(DescribeLive(), Describe(_frame));
        }
    }

    [Fact]
    public void Idle_frames_and_changes_elsewhere_do_not_ask_a_graphic_to_draw_again()
    {
        Loop.Step();
        // Taken after the first frame, so the initial drawing is not counted.
        var drawn = _swatch.Drawn;
        Loop.StepFrames(5);
        // The image and the label share the swatch's canvas, so this also shows that a change in
        // one graphic does not make its neighbours draw again.
        _back.color = new Color(0, 1, 1);
        _label.text = "取消";
        Loop.StepFrames(5);
        Assert.Equal(drawn, _swatch.Drawn);

        _swatch.color = new Color(1, 0, 1);
        Loop.StepFrames(5);
        // Five frames passed but only one more drawing is allowed: the colour change asks once and
        // later frames re-issue the result.
        Assert.Equal(drawn + 1, _swatch.Drawn);
        // Must stay after the count check, because drawing live asks the swatch too and raises
        // Drawn.
        Assert.Equal(DescribeLive(), Describe(_frame));
        // The drawer's total has to equal the sum of what the graphics return, including those it
        // merely re-issued.
        Assert.Equal(_drawer.LastDrawCalls, CountLive());
    }

    [Fact]
    public void A_graphic_that_throws_is_logged_and_left_out_while_the_rest_draws()
    {
        Loop.Step();
        var healthy = Describe(_frame);
        var faulty = Child(_main.SceneObject, "Faulty", Zero, Zero, new(900, 500), new(10, 10), Zero).SceneObject.AddComponent<Faulty>();
        Loop.StepFrames(3);
        // Equality with the earlier frame means that even the rectangle sent before the exception
        // must not appear.
        Assert.Equal(healthy, Describe(_frame));
        // Three frames ran but one entry is expected, so the failure must not be logged again on
        // each frame.
        Assert.Equal(new[] { "InvalidOperationException: cannot draw" }, Log.Entries.Where(e => e.Kind == Engine.Logging.LogKind.Exception).Select(e => e.Text));

        faulty.Fail = false;
        // Fail is a plain field and gives no notice, so the graphic has to be marked dirty before
        // the drawer asks it again.
        faulty.SetVerticesDirty();
        Loop.Step();
        Assert.Equal(DescribeLive(), Describe(_frame));
        // Without this, a drawer and a live draw that both left the graphic out would still agree.
        Assert.NotEqual(healthy, Describe(_frame));
    }

    [Fact]
    public void A_focused_field_blinks_its_caret_without_any_change_notice()
    {
        // Order 9 places the form above the scene's other canvases, the highest of which starts at
        // 1.
        var root = NewCanvas("Form", order: 9);
        var rt = Child(root, "Input", Zero, Zero, new(300, 400), new(300, 40), Zero);
        var label = Child(rt.SceneObject, "Text", Zero, Vector2.One, Zero, Zero).SceneObject.AddComponent<Text>();
        var field = rt.SceneObject.AddComponent<InputField>();
        field.textComponent = label;
        var es = NewEventSystem();
        Loop.Step();
        // The point is the middle of the field, which covers 300 to 600 across and 400 to 440 up.
        // The click is handled in the step that follows.
        es.InjectClick(new Vector2(450, 420));
        Loop.Step();
        Assert.True(field.isFocused);

        var frames = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            Loop.Step(0.5f);
            frames.Add(Describe(_frame));
            // Compared before the next step, while the live draw still sees the same moment of the
            // blink.
            Assert.Equal(DescribeLive(), frames[^1]);
        }
        // Four half-second frames must give exactly two pictures, with and without the caret. One
        // would mean the retained output had frozen it.
        Assert.Equal(2, frames.Distinct().Count());
    }

    /// <summary>What the canvases draw when every graphic is asked now, in the kit's draw order.</summary>
    private (string Text, int Calls) DrawLive()
    {
        // The rules below for culling, transparency and clipping state what the drawer must
        // output. Texts are compared whole, so a change to the drawer's rules or call order has to
        // be matched here.
        var target = new DetailTarget();
        var calls = 0;
        var clipOn = false;
        var clip = default(Rect);
        foreach (var canvas in UI.DrawOrder)
        {
            var camera = canvas.DrawCamera;
            foreach (var g in canvas.DrawList)
            {
                // A canvas without a draw camera skips the layer test and draws all layers.
                if (camera != null && camera.CullsLayer(g.SceneObject.Layer)) continue;
                var color = g.FinalColor;
                // Graphics that are practically transparent are left out before the clip check, so
                // they cause no clip lines either.
                if (color.A <= 0.001f) continue;
                // Sets the clip only when it differs from the current one. The rectangles are
                // compared only while clipping is on, so a leftover ClipRect on an unclipped
                // graphic has no effect.
                if (g.HasClip != clipOn || (clipOn && g.ClipRect != clip))
                {
                    clipOn = g.HasClip;
                    clip = g.ClipRect;
                    target.SetClip(clipOn ? clip : null);
                }
                calls += g.DrawTo(target, color);
            }
        }
        // Ends the frame unclipped if the last graphic drawn was masked; this line is part of the
        // expected text.
        if (clipOn) target.SetClip(null);
        return (target.ToString(), calls);
    }

    private string DescribeLive() => DrawLive().Text;

    /// <summary>
    /// Runs a full live draw of its own, with the same effect on draw counters as DescribeLive.
    /// </summary>
    private int CountLive() => DrawLive().Calls;

    private static string Describe(DetailTarget target) => target.ToString();
}
