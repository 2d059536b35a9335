using System.Numerics;
using Client.Framework;
using Engine.Geometry;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Game;

/// <summary>
/// The small in-game screen that says the game has started: an overlay canvas (scaled like the launcher forms,
/// drawn above them) with a dark panel in the middle, one centred label and an <see cref="AccentBar"/> along the
/// panel's foot, and a badge at the panel's left whose sprite is loaded from the package (<see cref="BadgeAddress"/>)
/// once the screen opens. Built in code when the client is handed over; it is visible from the next UI pass on. While it is
/// enabled the default input actions steer the panel: "Move" (WASD or the arrows) pushes it up to
/// <see cref="MoveReach"/> pixels off centre, smoothly, and it glides back on release; "Jump" logs where it is.
/// </summary>
public sealed class GameStartedScreen : Component
{
    public const string ObjectName = "GameStartedScreen";

    /// <summary>The label's text.</summary>
    public const string Message = "游戏已开始 — The game has started";

    /// <summary>Above every launcher form, the message box included.</summary>
    public const int SortingOrder = 13000;

    /// <summary>How far "Move" pushes the panel, in reference pixels.</summary>
    public const float MoveReach = 120f;

    /// <summary>The badge's sprite in the resource package.</summary>
    public const string BadgeAddress = "Assets/AssetBundle/Lark_Dale/Res/UI/badge.png";

    private const float MoveSmoothTime = 0.15f;

    private InputActionMap? _actions;
    private RectTransform? _panel;
    private Vector2 _moveInput;
    private Vector3 _offset;
    private Vector3 _offsetVelocity;

    public Text? Label { get; private set; }

    /// <summary>The badge image; its sprite arrives on a later frame.</summary>
    public Image? Badge { get; private set; }

    protected override void OnEnable()
    {
        _actions ??= CreateActions();
        _actions.Enable(Loop.Input);
    }

    protected override void OnDisable()
    {
        _actions?.Disable();
        _moveInput = Vector2.Zero;
    }

    protected override void OnUpdate()
    {
        if (_panel == null) return;
        var target = new Vector3(_moveInput * MoveReach, 0);
        _offset = MathEx.SmoothDamp(_offset, target, ref _offsetVelocity, MoveSmoothTime, Time.DeltaTime);
        _panel.anchoredPosition = new Vector2(_offset.X, _offset.Y);
    }

    private InputActionMap CreateActions()
    {
        var map = InputActionMap.CreateDefault();
        var move = map[InputActionMap.Move];
        move.performed += c => _moveInput = c.ReadValue<Vector2>();
        move.canceled += _ => _moveInput = Vector2.Zero;
        map[InputActionMap.Jump].started += _ => Log.Info("GameStartedScreen: panel at " + _offset.ToText());
        return map;
    }

    /// <summary>Builds the screen as a child of <paramref name="parent"/>.</summary>
    public static GameStartedScreen Open(Transform parent)
    {
        var root = new SceneObject(ObjectName) { Layer = Layers.UI };
        root.Transform.SetParent(parent, false);
        Stretch(root.AddComponent<RectTransform>());
        var canvas = root.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1624, 750);
        scaler.matchWidthOrHeight = 1f;

        var backdrop = Child(root, "Backdrop");
        Stretch(backdrop.AddComponent<RectTransform>());
        backdrop.AddComponent<Image>().color = new Color(0.04f, 0.07f, 0.09f, 1f);

        var panel = Child(root, "Panel");
        var panelRect = panel.AddComponent<RectTransform>();
        panelRect.sizeDelta = new Vector2(720, 200);
        panel.AddComponent<Image>().color = new Color(0.10f, 0.16f, 0.20f, 0.95f);

        var label = Child(panel, "Label");
        Stretch(label.AddComponent<RectTransform>());
        var text = label.AddComponent<Text>();
        text.text = Message;
        text.fontSize = 36;
        text.alignment = TextAnchor.MiddleCenter;
        text.horizontalOverflow = HorizontalWrapMode.Wrap;
        text.color = new Color(0.96f, 0.97f, 1f, 1f);
        text.raycastTarget = false;

        var accent = Child(panel, "Accent");
        var accentRect = accent.AddComponent<RectTransform>();
        accentRect.anchorMin = new Vector2(0.1f, 0f);
        accentRect.anchorMax = new Vector2(0.9f, 0f);
        accentRect.pivot = new Vector2(0.5f, 0f);
        accentRect.anchoredPosition = new Vector2(0, 24);
        accentRect.sizeDelta = new Vector2(0, 8);
        var bar = accent.AddComponent<AccentBar>();
        bar.color = new Color(0.36f, 0.78f, 0.96f, 1f);
        bar.raycastTarget = false;

        var badge = Child(panel, "Badge");
        var badgeRect = badge.AddComponent<RectTransform>();
        badgeRect.anchorMin = badgeRect.anchorMax = new Vector2(0f, 0.5f);
        badgeRect.pivot = new Vector2(0f, 0.5f);
        badgeRect.anchoredPosition = new Vector2(24, 0);
        badgeRect.sizeDelta = new Vector2(64, 64);
        var badgeImage = badge.AddComponent<Image>();
        badgeImage.raycastTarget = false;
        badgeImage.Enabled = false;
        ResourceManager.GetInstance().LoadSpriteAsync(BadgeAddress, sprite =>
        {
            if (sprite == null || !IsAlive(badgeImage)) return;
            badgeImage.sprite = sprite;
            badgeImage.color = Color.White;
            badgeImage.Enabled = true;
        }, true);

        var screen = root.AddComponent<GameStartedScreen>();
        screen.Label = text;
        screen.Badge = badgeImage;
        screen._panel = panelRect;
        return screen;
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name) { Layer = parent.Layer };
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    private static void Stretch(RectTransform rect)
    {
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
    }
}
