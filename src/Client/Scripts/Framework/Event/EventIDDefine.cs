namespace Client.Framework;

/// <summary>The event names of <see cref="EventDispatcher"/> shared with the gameplay code; the texts are fixed.</summary>
public static class EventIDDefine
{
    /// <summary>One scene object; handled by <see cref="EventDispatcherTest"/>.</summary>
    public const string testID = "testID";

    /// <summary>bool open, string url.</summary>
    public const string OnH5WebViewOpenClose = "OnH5WebViewOpenClose";

    /// <summary>No argument.</summary>
    public const string OnAccountInfoChange = "OnAccountInfoChange";

    /// <summary>bool isH5, bool isTokenInvalid.</summary>
    public const string OnOpenLoginForm = "OnOpenLoginForm";

    /// <summary>No argument.</summary>
    public const string OnH5AccountLoginOut = "OnH5AccountLoginOut";

    /// <summary>No argument.</summary>
    public const string OnGameAccountLoginOut = "OnGameAccountLoginOut";

    /// <summary>No argument; the launcher forms may close.</summary>
    public const string Resource_OnSuccess = "Resource.OnSuccess";

    public const string Logic_CloseConnectTest = "Logic.CloseConnectTest";

    public const string Dsmgr_CloseConnectTest = "Dsmgr.CloseConnectTest";

    /// <summary>No argument; the dedicated server's hand-over to the gameplay code.</summary>
    public const string IdleSceneStateMessage = "IdleScene.StateMessage";

    public const string BackpackItemsResponder = "Network.BackpackItemsResponder";

    public const string PetPetListResponder = "Network.PetPetListResponder";

    public const string DS_RespDsApplyEvent = "DS.RespDsApplyEvent";

    public const string System_DS_SceneChangeStart = "System.DS.SceneChangeStart";

    public const string System_DS_SceneChangeEnd = "System.DS.SceneChangeEnd";

    public const string System_C_SceneChangeStart = "System.C.SceneChangeStart";

    public const string System_C_RealEnterScene = "System.C.RealEnterScene";

    public const string System_C_ReconnectSuccess = "System.C.ReconnectSuccess";

    public const string System_C_ReconnectFail_ForceToCity = "System.C.ReconnectFail_ForceToCity";

    public const string System_DS_OnPlayerDateRemove = "System.DS.System_DS_OnPlayerDateRemove";

    public const string System_DS_OnPlayerReconnect = "System.DS.System_DS_OnPlayerReconnect";

    /// <summary>One <see cref="Dot"/>; sent by <see cref="DotManager"/>.</summary>
    public const string EventTracking = "EventTracking.Dot";

    public const string GM_OpenGMPannel = "GM.OpenGMPannel";

    /// <summary>No argument; the client's hand-over to the gameplay code.</summary>
    public const string Scene_ChangeLoginState = "Scene.ChangeLoginState";

    public const string Scene_GameStateChangeState = "Scene.GameStateChangeState";
}
