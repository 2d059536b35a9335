using Client.Framework;
using Engine.Scene;

namespace Game;

/// <summary>
/// The gameplay entry component of the "HotUpdateMain" template. On the client it answers the login-state change
/// by opening the <see cref="GameStartedScreen"/>, building the <see cref="PatrolYard"/> and letting the launcher close
/// its forms; on the dedicated server it logs
/// that the server scene is idle. A <see cref="CleanMemory"/> beside it cleans memory once the game scene starts.
/// </summary>
public sealed class HotUpdateMain : Component
{
    /// <summary>Set once the client hand-over happened (the in-game screen text).</summary>
    public static string? StartedText { get; private set; }

    private GameStartedScreen? _screen;
    private PatrolYard? _yard;

    protected override void OnCreate()
    {
        EventDispatcher.GetInstance().AddEventHandler(EventIDDefine.Scene_ChangeLoginState, OnChangeLoginState);
        EventDispatcher.GetInstance().AddEventHandler(EventIDDefine.IdleSceneStateMessage, OnIdleScene);
        if (SceneObject.GetComponent<CleanMemory>() == null) SceneObject.AddComponent<CleanMemory>();
        Log.Info("HotUpdateMain created");
    }

    protected override void OnDestroyed()
    {
        if (!EventDispatcher.HasInstance()) return;
        EventDispatcher.GetInstance().RemoveEventHandler(EventIDDefine.Scene_ChangeLoginState, OnChangeLoginState);
        EventDispatcher.GetInstance().RemoveEventHandler(EventIDDefine.IdleSceneStateMessage, OnIdleScene);
    }

    private void OnChangeLoginState()
    {
        if (!IsAlive(_screen)) _screen = GameStartedScreen.Open(Transform);
        if (!IsAlive(_yard)) _yard = PatrolYard.Build(Transform);
        StartedText = _screen!.Label!.text;
        Log.Info("Game started: " + StartedText);
        EventDispatcher.GetInstance().DispatchEvent(EventIDDefine.Resource_OnSuccess);
    }

    private void OnIdleScene() => Log.Info("IdleScene: the server scene is idle");
}
