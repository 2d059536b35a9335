using System.Numerics;
using Client.Framework;
using Engine.Input;
using Engine.Scene;
using Engine.UI;
using Color = Engine.Rendering.Color;

namespace Game;

/// <summary>
/// The debug panel's crash tests: in debug builds <see cref="ToggleKey"/> shows or hides a panel of seven buttons
/// wired to <see cref="UIGMCrashTest"/>, which asks the crash-reporting SDK (the recording stand-in on the desktop)
/// for each kind of test crash. Release builds never build the panel. Per-frame hook.
/// </summary>
public sealed class CrashTestPanel : Component
{
    public const KeyCode ToggleKey = KeyCode.F10;

#if DEBUG
    /// <summary>True in debug builds, the only ones that offer the panel.</summary>
    public static readonly bool Available = true;
#else
    public static readonly bool Available = false;
#endif

    private static readonly (string Caption, string Method)[] Tests =
    {
        ("Android 层崩溃", nameof(UIGMCrashTest.TestAndroidLayerCrash)),
        ("iOS 层崩溃", nameof(UIGMCrashTest.TestIosLayerCrash)),
        ("原生崩溃", nameof(UIGMCrashTest.TestNativeCrash)),
        ("内存耗尽", nameof(UIGMCrashTest.TestOomCrash)),
        ("无响应", nameof(UIGMCrashTest.TestANR)),
        ("释放后使用", nameof(UIGMCrashTest.TestUseAfterFree)),
        ("强制崩溃", nameof(UIGMCrashTest.ForceCrash)),
    };

    private SceneObject? _panel;

    /// <summary>The panel (built on the first toggle), or null.</summary>
    public SceneObject? Panel => _panel;

    protected override void OnUpdate()
    {
        if (!Available || !Loop.Input.GetKeyDown(ToggleKey)) return;
        Toggle();
    }

    /// <summary>Shows the panel (building it the first time) or hides it.</summary>
    public void Toggle()
    {
        if (!Available) return;
        if (_panel == null) _panel = Build();
        else _panel.SetActive(!_panel.ActiveSelf);
    }

    private SceneObject Build()
    {
        var panel = new SceneObject("CrashTestPanel") { Layer = SceneObject.Layer };
        panel.Transform.SetParent(Transform, false);
        var rect = panel.AddComponent<RectTransform>();
        rect.sizeDelta = new Vector2(320, 60 + Tests.Length * 56);
        panel.AddComponent<Image>().color = new Color(0.25f, 0.08f, 0.08f, 0.95f);
        var crash = panel.AddComponent<UIGMCrashTest>();
        for (var i = 0; i < Tests.Length; i++)
        {
            var (caption, method) = Tests[i];
            var button = new SceneObject(method) { Layer = SceneObject.Layer };
            button.Transform.SetParent(panel.Transform, false);
            var r = button.AddComponent<RectTransform>();
            r.anchorMin = r.anchorMax = new Vector2(0.5f, 1);
            r.anchoredPosition = new Vector2(0, -40 - i * 56);
            r.sizeDelta = new Vector2(280, 48);
            button.AddComponent<Image>().color = new Color(0.55f, 0.2f, 0.2f, 1);
            var run = (Action)Delegate.CreateDelegate(typeof(Action), crash, method);
            button.AddComponent<Button>().onClick.AddListener(run);
            var label = new SceneObject("Text") { Layer = SceneObject.Layer };
            label.Transform.SetParent(button.Transform, false);
            var lr = label.AddComponent<RectTransform>();
            lr.anchorMin = Vector2.Zero;
            lr.anchorMax = Vector2.One;
            lr.sizeDelta = Vector2.Zero;
            var text = label.AddComponent<Text>();
            text.text = caption;
            text.fontSize = 20;
            text.alignment = TextAnchor.MiddleCenter;
            text.raycastTarget = false;
        }
        return panel;
    }
}
