/*
 * Builds a canvas of touch controls in code and routes their events into one input component.
 * Build creates the root first, then the input component, then each control, because the listeners
 * are bound to methods of that input instance. Rect makes every coloured panel and Label puts text
 * over a button. The finished controls are exposed as properties, which stay null on a component
 * that was not made through Build.
 */
using System.Numerics;
using Assets.Scripts;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Game;

/// <summary>
/// The on-screen controls of the walk, an overlay canvas: a stick at the lower left, a jump button and a sprint
/// switch at the lower right, all feeding one <see cref="UIVirtualJoystickInput"/>, and a button at the upper right
/// that cuts the window into the wall (<see cref="CutWindow"/>). Main thread.
/// </summary>
public sealed class TouchControls : Component
{
    public VirtualJoystick? Stick { get; private set; }

    public VirtualButton? JumpButton { get; private set; }

    public VirtualButton? SprintButton { get; private set; }

    public Button? CutWindow { get; private set; }

    public UIVirtualJoystickInput? Input { get; private set; }

    public static TouchControls Build(Transform parent)
    {
        var root = new SceneObject("TouchControls") { Layer = Layers.UI };
        root.Transform.SetParent(parent, false);
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 500;
        root.AddComponent<CanvasScaler>(s =>
        {
            s.referenceResolution = new Vector2(1280, 720);
            // A match of 1 scales by height alone: on a screen 1440 high, twice the reference 720,
            // a 130 unit button covers 260 pixels whatever the width.
            s.matchWidthOrHeight = 1f;
        });
        root.AddComponent<GraphicRaycaster>();
        var controls = root.AddComponent<TouchControls>();
        controls.Input = root.AddComponent<UIVirtualJoystickInput>();

        var ring = Rect(root, "Stick", new Vector2(0, 0), new Vector2(150, 150), new Vector2(220, 220), new Color(1f, 1f, 1f, 0.25f));
        var knob = Rect(ring.SceneObject, "Knob", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90), new Color(1f, 1f, 1f, 0.7f));
        // The knob lies over the ring, which carries the joystick component; as a raycast target
        // it would take the presses meant for the ring.
        knob.GetComponent<Image>()!.raycastTarget = false;
        controls.Stick = ring.SceneObject.AddComponent<VirtualJoystick>(j => j.knob = knob);
        var input = controls.Input;
        controls.Stick.onJoystickStart.AddListener(input.VirtualMoveInputStart);
        controls.Stick.onJoystickMove.AddListener(input.VirtualMoveInput);
        controls.Stick.onJoystickEnd.AddListener(input.VirtualMoveInputEnd);

        var jump = Rect(root, "Jump", new Vector2(1, 0), new Vector2(-130, 130), new Vector2(130, 130), new Color(0.95f, 0.6f, 0.2f, 0.8f));
        Label(jump.SceneObject, "跳", 44);
        controls.JumpButton = jump.SceneObject.AddComponent<VirtualButton>();
        controls.JumpButton.onStateChanged.AddListener(input.VirtualJumpInput);

        var sprint = Rect(root, "Sprint", new Vector2(1, 0), new Vector2(-290, 100), new Vector2(110, 110), new Color(0.3f, 0.75f, 0.45f, 0.8f));
        Label(sprint.SceneObject, "冲刺", 30);
        // Toggle is set for sprint only; jump keeps the default, though both report through
        // onStateChanged.
        controls.SprintButton = sprint.SceneObject.AddComponent<VirtualButton>(b => b.toggle = true);
        controls.SprintButton.onStateChanged.AddListener(input.VirtualSprintInput);

        var cut = Rect(root, "CutWindow", new Vector2(1, 1), new Vector2(-120, -50), new Vector2(200, 64), new Color(0.35f, 0.45f, 0.95f, 0.9f));
        Label(cut.SceneObject, "开窗", 30);
        // No click listener is added here, so whoever calls Build attaches the action through the
        // property.
        controls.CutWindow = cut.SceneObject.AddComponent<Button>();
        return controls;
    }

    private static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var obj = new SceneObject(name) { Layer = Layers.UI };
        obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        // Both anchors share one point, so sizeDelta is the panel's actual size and position is an
        // offset from that point; at the right edge, x must be negative to stay on screen.
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        obj.AddComponent<Image>().color = color;
        return rt;
    }

    private static void Label(SceneObject parent, string text, int size)
    {
        var obj = new SceneObject("Label") { Layer = Layers.UI };
        obj.Transform.SetParent(parent.Transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        // With anchors spanning the parent, sizeDelta is added to the parent's size, so zero makes
        // the label fill the button exactly and centres its text there.
        rt.sizeDelta = Vector2.Zero;
        var label = obj.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.White;
        // Keeps the text from catching the pointer in front of the button's image.
        label.raycastTarget = false;
    }
}
