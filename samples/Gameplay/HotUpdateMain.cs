using Client.Framework;
using Engine.IO;
using Engine.Scene;
using Engine.Settings;
using Engine.UI.Events;

namespace Game;

/// <summary>
/// The gameplay entry component of the "HotUpdateMain" template. On the client it answers the login-state change by
/// opening the in-game form (<see cref="GameStartedForm"/>) through <see cref="UIManager"/>, and the user agreement
/// on the first start of a fresh data folder, building the <see cref="PatrolYard"/>, then lets the launcher close its
/// forms; it drives the form manager
/// every frame (<c>TickForms</c> in the per-frame hooks, <c>EndFrame</c> in the late ones). On the dedicated server
/// it logs that the server scene is idle. With "-demo messagebox|netwait|settings" it presses that button of the
/// in-game form 60 frames after opening it (for screenshots).
/// </summary>
public sealed class HotUpdateMain : Component
{
    /// <summary>Stored once the agreement form was shown.</summary>
    public const string AgreementShownKey = "Game.UserAgreementShown";

    /// <summary>Set once the client hand-over happened (the in-game form's title).</summary>
    public static string? StartedText { get; private set; }

    private UIFormScript? _form;
    private PatrolYard? _yard;
    private string? _demo;
    private int _demoFrames = -1;

    protected override void OnCreate()
    {
        EventDispatcher.GetInstance().AddEventHandler(EventIDDefine.Scene_ChangeLoginState, OnChangeLoginState);
        EventDispatcher.GetInstance().AddEventHandler(EventIDDefine.IdleSceneStateMessage, OnIdleScene);
        _demo = DemoArgument();
        Log.Info("HotUpdateMain created");
    }

    protected override void OnDestroyed()
    {
        if (!EventDispatcher.HasInstance()) return;
        EventDispatcher.GetInstance().RemoveEventHandler(EventIDDefine.Scene_ChangeLoginState, OnChangeLoginState);
        EventDispatcher.GetInstance().RemoveEventHandler(EventIDDefine.IdleSceneStateMessage, OnIdleScene);
    }

    protected override void OnUpdate()
    {
        if (!UIManager.HasInstance()) return;
        UIManager.GetInstance().TickForms();
        if (_demoFrames > 0 && --_demoFrames == 0) PressDemoButton();
    }

    protected override void OnLateUpdate()
    {
        if (UIManager.HasInstance()) UIManager.GetInstance().EndFrame();
    }

    private void OnChangeLoginState()
    {
        var manager = UIManager.GetInstance();
        _form = manager.OpenForm(GameStartedForm.FormPath, false, true);
        var screen = _form?.GetComponent<GameStartedForm>();
        screen?.Show();
        if (!IsAlive(_yard)) _yard = PatrolYard.Build(Transform);
        StartedText = screen?.title?.text;
        Log.Info("Game started: " + StartedText);
        if (SettingsStore.Default.GetInt(AgreementShownKey, 0) == 0)
        {
            SettingsStore.Default.SetInt(AgreementShownKey, 1);
            SettingsStore.Default.Save();
            manager.OpenFromInResourceForm(UIUserAgreementFrom.FormPath, false, true);
        }
        if (_demo != null) _demoFrames = 60;
        EventDispatcher.GetInstance().DispatchEvent(EventIDDefine.Resource_OnSuccess);
    }

    private void PressDemoButton()
    {
        var button = _demo switch
        {
            "messagebox" => "MessageBoxBtn",
            "netwait" => "NetWaitBtn",
            "settings" => "SettingsBtn",
            _ => null,
        };
        if (button == null) Log.Warning("-demo: unknown button '" + _demo + "' (messagebox, netwait or settings)");
        else EventSystem.current?.ClickPath("GameStartedForm/RightPanel/Buttons/" + button);
    }

    private static string? DemoArgument()
    {
        var args = CommandLine.Args;
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == "-demo") return args[i + 1];
        return null;
    }

    private void OnIdleScene() => Log.Info("IdleScene: the server scene is idle");
}
