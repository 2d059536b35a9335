using System.Numerics;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;
using Engine.UI.Events;

namespace Client.Tests.Scripts.Framework.UI.Forms;

/// <summary>
/// A boot scene for the in-game form framework: "BootObj", the camera rig (main camera, scene camera on layer 0,
/// <see cref="CameraControl"/>), a 1624 × 750 screen with the fixed-advance measurer, and helpers that build form
/// templates, register them under an address and drive frames the way the gameplay code does (<see cref="Frame"/>:
/// one loop step, then <c>TickForms</c> and <c>EndFrame</c>).
/// </summary>
public abstract class FormTestBase : ClientTestBase
{
    protected FormTestBase()
    {
        Platform.PlatformServices.UseRecordingStandIns();
        UI = UISystem.For(Loop);
        UI.SetScreenSize(1624, 750);
        UI.TextMeasurer = new FixedAdvanceTextMeasurer();
        Boot = new SceneObject("BootObj");
        var main = new SceneObject("UICamera") { Tag = Tags.MainCamera, Layer = 5 };
        main.AddComponent<Engine.Rendering.Camera>(c => c.cullingMask = 1 << 5);
        var scene = new SceneObject("SceneCamera");
        scene.Transform.SetParent(main.Transform, false);
        SceneCamera = scene.AddComponent<Engine.Rendering.Camera>(c => { c.cullingMask = 1; c.depth = -1; });
        main.AddComponent<CameraControl>();
    }

    protected UISystem UI { get; }

    protected SceneObject Boot { get; }

    protected Engine.Rendering.Camera SceneCamera { get; }

    protected static UIManager Manager => UIManager.GetInstance();

    protected static EventSystem Events => Manager.GetEventSystem()!;

    protected override void TearDown() => TemplateLibrary.ClearCache();

    /// <summary>One frame as the gameplay code runs it.</summary>
    protected void Frame(float dt = 1f / 60f)
    {
        Loop.Step(dt);
        Manager.TickForms();
        Manager.EndFrame();
    }

    protected void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++) Frame(dt);
    }

    protected SceneObject? At(string path) => UIQuery.FindByPath(Loop, path);

    /// <summary>Clicks the object at the path through ray casting and runs one frame.</summary>
    protected void Click(string path)
    {
        Assert.True(Events.ClickPath(path), $"nothing to click at '{path}'");
        Frame();
    }

    /// <summary>Registers a form template: a full-screen canvas with a scaler (matched by height), the form's settings and the given children.</summary>
    protected static void RegisterForm(string address, string formSettings = "", string children = "", string extraComponents = "")
    {
        var settings = formSettings.Length > 0 ? ", " + formSettings : "";
        var extra = extraComponents.Length > 0 ? ", " + extraComponents : "";
        var json = $$"""
        { "name": "Form", "layer": 5, "components": [ { "type": "RectTransform" }, { "type": "Canvas" },
            { "type": "CanvasScaler", "referenceResolution": [1624, 750], "matchWidthOrHeight": 1 }, { "type": "GraphicRaycaster" },
            { "type": "UIFormScript"{{settings}} }{{extra}} ],
          "children": [ { "name": "Background", "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] }, { "type": "Image" } ] }{{(children.Length > 0 ? ", " + children : "")}} ] }
        """;
        TemplateLibrary.Register(address, SceneTemplate.Parse(json, address)!);
    }

    /// <summary>A child button: a 200 × 80 image at <paramref name="x"/>, <paramref name="y"/> from the centre with a <see cref="UIEventScript"/>.</summary>
    protected static string Button(string name, float x = 0, float y = 0, string settings = "") =>
        $$"""{ "name": "{{name}}", "components": [ { "type": "RectTransform", "anchoredPosition": [{{x}}, {{y}}], "sizeDelta": [200, 80] }, { "type": "Image" }, { "type": "UIEventScript"{{(settings.Length > 0 ? ", " + settings : "")}} } ] }""";

    protected static Vector2 ScreenCentre => new(812, 375);
}
