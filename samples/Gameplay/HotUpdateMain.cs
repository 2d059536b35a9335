using System.Numerics;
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
/// (key B hides the form while building), the <see cref="RenderShowcase"/> and the <see cref="WalkCity"/> (key Tab hides the form while walking) and, on key C, the <see cref="StreamedCity"/>, then lets the launcher close its
/// forms; it drives the form manager
/// every frame (<c>TickForms</c> in the per-frame hooks, <c>EndFrame</c> in the late ones). On the dedicated server
/// it logs that the server scene is idle. With "-demo messagebox|netwait|settings|update" it presses that button of the
/// in-game form 60 frames after opening it (the settings form is closed by its close button another
/// <see cref="DemoSettingsFrames"/> frames later), with "-demo mapedit" it opens the map editor with a few cells
/// disabled and the edge markers on, with "-demo render" it plays the build demo with the player beside the plot,
/// the house selected and the valley fogged (<see cref="RenderShowcase"/>), with "-demo build" it enters build mode, places three pieces and shows the
/// preview of a turned house beside them, and with "-demo reload" it does the same, saves the plot, clears it and
/// loads it back, with "-demo widgets" it holds the pointer down on the showcase's tween button, with "-demo
/// assistant" it opens the assistant form and sends it a greeting
/// (for screenshots); "-demo walk|jump|drive|window|carousel" plays a <see cref="WalkDemo"/>, which ends the run at
/// its moment; "-demo city", "-demo citytour" and "-demo citywalk" open the streamed city at once and walk it (the last with the skinned figure). A <see cref="CleanMemory"/> beside it cleans memory once the game scene starts.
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
    private WalkCity? _city;
    private RenderShowcase? _showcase;
    private StreamedCity? _streamedCity;
    private string? _demo;
    private int _demoFrames = -1;
    private int _demoCloseFrames = -1;
    private int _demoConfirmFrames = -1;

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
        VersionUpdateManager.GetInstance().Update();
        if (!UIManager.HasInstance()) return;
        UIManager.GetInstance().TickForms();
        if (_demoFrames > 0 && --_demoFrames == 0) PressDemoButton();
        if (_demoCloseFrames > 0 && --_demoCloseFrames == 0) EventSystem.current?.ClickPath("SettingsForm/CloseBtn");
        if (_demoConfirmFrames > 0 && --_demoConfirmFrames == 0) EventSystem.current?.ClickPath("MessageBoxForm/" + UIMessageBoxForm.ConfirmPath);
        if (_demoReload && IsAlive(_plot) && _plot!.Placed().Count == 0)
        {
            _demoReload = false;
            PlotStore.Load(_plot);
        }
        // The tool draws its squares and lines on its first frame; the edge markers are switched on after that.
        if (_demoEditTool != null && _demoEditTool.lowerLayersGrid != null)
        {
            _demoEditTool.UpdataVisualizationSquaresLine();
            if (_demoEditTool.showEdgeT != null) _demoEditTool.showEdgeT.isOn = true;
            Log.Info("Map edit demo: " + _demoEditTool.edgeVisualizationSquares.Count + " edge markers");
            _demoEditTool = null;
        }
        if (StartedText != null && !IsAlive(_streamedCity) && Loop.Input.GetKeyDown(Engine.Input.KeyCode.C)) OpenCity(null);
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
        if (!IsAlive(_city))
        {
            _city = WalkCity.Build(Transform);
            _city.ActiveChanged += walking =>
            {
                if (!Component.IsAlive(_form)) return;
                if (walking) _form!.Hide();
                else _form!.Appear();
            };
        }
        if (!IsAlive(_showcase) && IsAlive(_plot)) _showcase = RenderShowcase.Build(Transform, _plot!, IsAlive(_city) ? _city!.Player : null);
        StartedText = screen?.title?.text;
        Log.Info("Game started: " + StartedText);
        // A scripted demo run is for screenshots: it skips the first-start agreement.
        if (_demo == null && SettingsStore.Default.GetInt(AgreementShownKey, 0) == 0)
        {
            SettingsStore.Default.SetInt(AgreementShownKey, 1);
            SettingsStore.Default.Save();
            manager.OpenFromInResourceForm(UIUserAgreementFrom.FormPath, false, true);
        }
        if (_demo is "city" or "citytour" or "citywalk") OpenCity(_demo);
        else if (_demo != null) _demoFrames = 60;
        EventDispatcher.GetInstance().DispatchEvent(EventIDDefine.Resource_OnSuccess);
    }

    /// <summary>
    /// Opens the streamed city and hides the in-game form, which would cover it; the walkable block goes away
    /// meanwhile (its input, its camera and its casters, which would stretch the city's shadows).
    /// </summary>
    private void OpenCity(string? demo)
    {
        _streamedCity = StreamedCity.Build(Transform, demo);
        if (_streamedCity == null) return;
        if (IsAlive(_city))
        {
            _city!.SetActive(false);
            _city.SceneObject.SetActive(false);
        }
        if (IsAlive(_form)) _form!.Hide();
    }

    private void PressDemoButton()
    {
        if (_demo == "render")
        {
            RenderDemo();
            return;
        }
        if (_demo is "build" or "reload")
        {
            BuildDemo();
            if (_demo == "reload") ReloadDemo();
            return;
        }
        if (_demo == "mapedit")
        {
            MapEditDemo();
            return;
        }
        if (WalkDemo.Knows(_demo) && IsAlive(_city))
        {
            WalkDemo.Begin(_city!, _demo!);
            return;
        }
        if (_demo == "widgets")
        {
            _form?.GetComponent<GameStartedForm>()?.Showcase?.HoldPressButton();
            return;
        }
        if (_demo == "assistant")
        {
            _form?.GetComponent<GameStartedForm>()?.Showcase?.StartAssistantDemo();
            return;
        }
        var button = _demo switch
        {
            "messagebox" => "MessageBoxBtn",
            "netwait" => "NetWaitBtn",
            "settings" => "SettingsBtn",
            "update" => "ResUpdateBtn",
            _ => null,
        };
        if (button == null) Log.Warning("-demo: unknown button '" + _demo + "' (messagebox, netwait, settings, update, build, reload, render, mapedit, widgets, assistant, walk, jump, drive, window, carousel, city, citytour or citywalk)");
        else EventSystem.current?.ClickPath("GameStartedForm/RightPanel/Buttons/" + button);
        if (_demo == "settings") _demoCloseFrames = DemoSettingsFrames;
        if (_demo == "update") _demoConfirmFrames = 60;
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
        plot.Select(1, PlacedObjectTypeSO.Dir.Left);
        plot.PreviewCell = new Engine.Geometry.Vector2Int(3, 3);
        Log.Info("Build demo: placed " + Loop.World.FindAllActive<PlacedObject>().Count + " pieces");
    }

    /// <summary>The build demo with the player beside the plot and the house selected, so every render feature is in view.</summary>
    private void RenderDemo()
    {
        BuildDemo();
        if (!IsAlive(_showcase) || !IsAlive(_plot)) return;
        if (IsAlive(_city) && _city!.Player != null) _city.Player.Transform.Position = BuildPlot.Corner + new Vector3(-4f, 0.08f, -1.5f);
        var house = _plot!.Placed().Find(p => p.placedObjectTypeSO?.name == "PlotHouse");
        _showcase!.Select(house);
        _showcase.ShowValleyFog();
        Log.Info("Render demo: " + (house != null ? "house selected" : "no house"));
    }

    /// <summary>Saves the demo's plot, removes every building and loads the plot back a frame later.</summary>
    private void ReloadDemo()
    {
        var plot = _plot!;
        if (!PlotStore.Save(plot)) return;
        foreach (var placed in plot.Placed()) placed.DestroySelf();
        _demoReload = true;
    }

    private bool _demoReload;

    /// <summary>The map editor over the plot with an L of disabled cells, their squares, the grid lines and the edge markers.</summary>
    private void MapEditDemo()
    {
        if (!IsAlive(_plot)) return;
        var plot = _plot!;
        plot.ToggleMapEditor();
        var grid = plot.System?.gridList.Count > 0 ? plot.System.gridList[0] : null;
        if (grid == null || plot.Editor?.Tool == null) return;
        foreach (var (x, z) in new[] { (0, 0), (1, 0), (2, 0), (0, 1), (0, 2), (4, 4), (5, 4), (4, 5), (5, 5) })
            grid.gridArray[x, z].isEnable = false;
        _demoEditTool = plot.Editor.Tool;
    }

    private CameraMove? _demoEditTool;

    private static string? DemoArgument()
    {
        var args = CommandLine.Args;
        for (var i = 0; i + 1 < args.Length; i++)
            if (args[i] == "-demo") return args[i + 1];
        return null;
    }

    private void OnIdleScene() => Log.Info("IdleScene: the server scene is idle");
}
