using System.Numerics;
using Client.Framework;
using Engine.Geometry;
using Engine.Input;
using Engine.UI;

namespace Game;

/// <summary>
/// The in-game screen, a form of the module's bundle opened through <see cref="UIManager"/>: the title, a recycling
/// list of <see cref="RowCount"/> selectable rows, a 90-second countdown, and buttons that open an auto-closing
/// message box, the network-wait form and a full-screen settings form that hides the 3D scene while it is open.
/// While it is enabled the default input actions steer the title bar: "Move" (WASD or the arrows) pushes it up to
/// <see cref="MoveReach"/> pixels off its place, smoothly, and it glides back on release; "Jump" logs where it is.
/// The title bar carries a badge whose sprite is loaded from the package (<see cref="BadgeAddress"/>) on the first
/// opening.
/// </summary>
public sealed class GameStartedForm : UIComponent
{
    public const string FormPath = "Assets/AssetBundle/Lark_Dale/Res/UI/GameStartedForm.prefab";
    public const string SettingsFormPath = "Assets/AssetBundle/Lark_Dale/Res/UI/SettingsForm.prefab";
    public const string Title = "游戏已开始";
    public const int RowCount = 10000;
    public const float CountdownSeconds = 90f;

    /// <summary>The badge's sprite in the resource package.</summary>
    public const string BadgeAddress = "Assets/AssetBundle/Lark_Dale/Res/UI/badge.png";

    public UIListScript? list;
    public UITimerScript? timer;
    public UIEventScript? messageBoxButton;
    public UIEventScript? netWaitButton;
    public UIEventScript? settingsButton;
    public UIEventScript? resUpdateButton;
    public UIEventScript? logoutButton;
    public Text? updateText;

    /// <summary>The resource set the "资源更新" button checks with the zip updater.</summary>
    public const int UpdateGameId = 7;
    public Text? title;
    public RectTransform? titleBar;

    /// <summary>The badge on the title bar, built on the first opening; its sprite arrives on a later frame.</summary>
    public Image? Badge { get; private set; }

    /// <summary>How far "Move" pushes the title bar, in reference pixels.</summary>
    public const float MoveReach = 120f;

    private const float MoveSmoothTime = 0.15f;

    private InputActionMap? _actions;
    private Vector2 _home;
    private Vector2 _moveInput;
    private Vector3 _offset;
    private Vector3 _offsetVelocity;

    public override void Initialize(UIFormScript? formScript)
    {
        if (m_isInitialized) return;
        base.Initialize(formScript);
        if (title != null) title.text = Title;
        if (titleBar != null) _home = titleBar.anchoredPosition;
    }

    /// <summary>Fills the list, sets the buttons' callbacks and restarts the countdown; run at every opening (a close clears the callbacks).</summary>
    public void Show()
    {
        if (list != null && list.GetElementAmount() != RowCount)
        {
            list.SetElementAmount(RowCount);
            list.SelectElement(0);
        }
        if (messageBoxButton != null)
            messageBoxButton.onPointerClickCallBack = _ =>
            {
                Log.Info("GameStartedForm: message box");
                UIManager.GetInstance().OpenMessageBox("这是游戏内的消息框，5 秒后自动关闭。", true, true, true, null, null, null, "", "", 5);
            };
        if (netWaitButton != null) netWaitButton.onPointerClickCallBack = _ => UIManager.GetInstance().OpenNetWaitForm(2f, 0.3f, null);
        if (settingsButton != null) settingsButton.onPointerClickCallBack = _ => UIManager.GetInstance().OpenForm(SettingsFormPath, false, true);
        if (resUpdateButton != null)
            resUpdateButton.onPointerClickCallBack = _ =>
            {
                Log.Info("GameStartedForm: resource update of set " + UpdateGameId);
                VersionUpdateManager.GetInstance().StartCheckGameVersion(UpdateGameId, ShowUpdate);
            };
        // Under the H5 shell the player can log out: the mall comes back with its login panel.
        var h5 = GameConfig.GetInstance().isH5;
        logoutButton?.SceneObject.SetActive(h5);
        if (logoutButton != null && h5)
            logoutButton.onPointerClickCallBack = _ =>
            {
                H5WebViewController.GetInstance().ShowH5("");
                EventDispatcher.instance.DispatchEvent(EventIDDefine.OnGameAccountLoginOut);
            };
        if (Badge == null && titleBar != null) Badge = AddBadge(titleBar);
        if (timer == null) return;
        timer.SetTotalTime(CountdownSeconds);
        timer.ReStartTimer();
    }

    /// <summary>The zip updater's observer: the set's step and progress on the form.</summary>
    private void ShowUpdate(GameResVersionInfo info)
    {
        if (updateText == null || !IsAlive(updateText)) return;
        updateText.text = info.gameVersionStatus switch
        {
            GameVersionStatus.Wait_Download => "资源：等待确认下载",
            GameVersionStatus.Downloading => $"资源：下载中 {(int)(info.downloadedPercent * 100)}%",
            GameVersionStatus.Downloaded => "资源：下载完成",
            GameVersionStatus.Unzip => $"资源：解压中 {(int)(info.currentUnzipPercent * 100)}%",
            GameVersionStatus.Complete => "资源：已是最新",
            GameVersionStatus.Version_Error => "资源：版本检查失败",
            GameVersionStatus.Download_Interrupted => "资源：下载中断，可再试",
            GameVersionStatus.Download_Error => "资源：校验失败",
            GameVersionStatus.Unzip_Error => "资源：解压失败",
            _ => "资源：检查中",
        };
    }

    private static Image AddBadge(RectTransform bar)
    {
        var badge = new Engine.Scene.SceneObject("Badge") { Layer = bar.SceneObject.Layer };
        badge.Transform.SetParent(bar.Transform, false);
        var rect = badge.AddComponent<RectTransform>();
        rect.anchorMin = rect.anchorMax = new Vector2(0f, 0.5f);
        rect.pivot = new Vector2(0f, 0.5f);
        rect.anchoredPosition = new Vector2(16, 0);
        rect.sizeDelta = new Vector2(48, 48);
        var image = badge.AddComponent<Image>();
        image.raycastTarget = false;
        image.Enabled = false;
        ResourceManager.GetInstance().LoadSpriteAsync(BadgeAddress, sprite =>
        {
            if (sprite == null || !IsAlive(image)) return;
            image.sprite = sprite;
            image.color = Engine.Rendering.Color.White;
            image.Enabled = true;
        }, true);
        return image;
    }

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
        if (titleBar == null) return;
        var target = new Vector3(_moveInput * MoveReach, 0);
        _offset = MathEx.SmoothDamp(_offset, target, ref _offsetVelocity, MoveSmoothTime, Time.DeltaTime);
        titleBar.anchoredPosition = _home + new Vector2(_offset.X, _offset.Y);
    }

    private InputActionMap CreateActions()
    {
        var map = InputActionMap.CreateDefault();
        var move = map[InputActionMap.Move];
        move.performed += c => _moveInput = c.ReadValue<Vector2>();
        move.canceled += _ => _moveInput = Vector2.Zero;
        map[InputActionMap.Jump].started += _ => Log.Info("GameStartedForm: title bar at " + _offset.ToText());
        return map;
    }
}
