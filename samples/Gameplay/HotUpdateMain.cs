using Client.Framework;
using Engine.IO;
using Engine.Scene;
using Engine.Settings;
using Engine.UI.Events;

namespace Game;

/// <summary>
/// The gameplay entry component of the "HotUpdateMain" template. On the client it answers the login-state change by
/// opening the in-game form (<see cref="GameStartedForm"/>) through <see cref="UIManager"/>, and the user agreement
/// on the first start of a fresh data folder, building the <see cref="PatrolYard"/> and the <see cref="BuildPlot"/>
/// (key B hides the form while building), then lets the launcher close its
/// forms; it drives the form manager
/// every frame (<c>TickForms</c> in the per-frame hooks, <c>EndFrame</c> in the late ones). On the dedicated server
/// it logs that the server scene is idle. With "-demo messagebox|netwait|settings" it presses that button of the
/// in-game form 60 frames after opening it (the settings form is closed by its close button another
/// <see cref="DemoSettingsFrames"/> frames later), with "-demo build" it enters build mode and places three pieces,
/// and with "-demo widgets" it holds the pointer down on the showcase's tween button (for screenshots). A <see cref="CleanMemory"/> beside it cleans memory once the game scene starts.
/// </summary>
public sealed class HotUpdateMain : Component
{
    /// <summary>Stored once the agreement form was shown.</summary>
    public const string AgreementShownKey = "Game.UserAgreementShown";

    /// <summary>Set once the client hand-over happened (the in-game form's title).</summary>
    public static string? StartedText { get; private set; }

    private UIFormScript? _form;
    private PatrolYard? _yard;
    private BuildPlot? _plot;
    private string? _demo;
    private int _demoFrames = -1;
    private int _demoCloseFrames = -1;

    /// <summary>How many frames "-demo settings" keeps the settings form open.</summary>
    public const int DemoSettingsFrames = 240;

    protected override void OnCreate()
    {
        EventDispatcher.GetInstance().AddEventHandler(EventIDDefine.Scene_ChangeLoginState, OnChangeLoginState);
        EventDispatcher.GetInstance().AddEventHandler(EventIDDefine.IdleSceneStateMessage, OnIdleScene);
        _demo = DemoArgument();
        if (SceneObject.GetComponent<CleanMemory>() == null) SceneObject.AddComponent<CleanMemory>();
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
        if (_demoCloseFrames > 0 && --_demoCloseFrames == 0) EventSystem.current?.ClickPath("SettingsForm/CloseBtn");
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
        if (!IsAlive(_plot))
        {
            _plot = BuildPlot.Build(Transform);
            Action<bool> hideScreen = hidden =>
            {
                if (!Component.IsAlive(_form)) return;
                if (hidden) _form!.Hide();
                else _form!.Appear();
            };
            _plot.BuildModeChanged += hideScreen;
            _plot.MapEditorChanged += hideScreen;
        }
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
        if (_demo == "build")
        {
            BuildDemo();
            return;
        }
        if (_demo == "widgets")
        {
            _form?.GetComponent<GameStartedForm>()?.Showcase?.HoldPressButton();
            return;
        }
        var button = _demo switch
        {
            "messagebox" => "MessageBoxBtn",
            "netwait" => "NetWaitBtn",
            "settings" => "SettingsBtn",
            _ => null,
        };
        if (button == null) Log.Warning("-demo: unknown button '" + _demo + "' (messagebox, netwait, settings, build or widgets)");
        else EventSystem.current?.ClickPath("GameStartedForm/RightPanel/Buttons/" + button);
        if (_demo == "settings") _demoCloseFrames = DemoSettingsFrames;
    }

    /// <summary>Build mode with a house facing down, a wall strip turned to the right and a floor slab.</summary>
    private void BuildDemo()
    {
        if (!IsAlive(_plot)) return;
        var plot = _plot!;
        plot.SetBuildMode(true);
        plot.Select(1, PlacedObjectTypeSO.Dir.Down);
        plot.Place(new Engine.Geometry.Vector2Int(1, 1));
        plot.Select(2, PlacedObjectTypeSO.Dir.Right);
        plot.Place(new Engine.Geometry.Vector2Int(1, 5));
        plot.Select(0, PlacedObjectTypeSO.Dir.Down);
        plot.Place(new Engine.Geometry.Vector2Int(4, 1));
        Log.Info("Build demo: placed " + Loop.World.FindAllActive<PlacedObject>().Count + " pieces");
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
