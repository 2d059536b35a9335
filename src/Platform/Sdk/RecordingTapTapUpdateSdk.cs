namespace Platform.Sdk;

/// <summary>The desktop TapTap update SDK: keeps the init values and the cancel handler of the last flow, which a test can run.</summary>
public sealed class RecordingTapTapUpdateSdk : ITapTapUpdateSdk
{
    public (string ClientId, string ClientToken)? Initialised { get; private set; }

    public int UpdateFlows { get; private set; }

    public Action? LastCancelHandler { get; private set; }

    /// <summary>Whether the SDK was initialised when the last update flow started.</summary>
    public bool LastFlowInitialised { get; private set; }

    public void Init(string clientId, string clientToken) => Initialised = (clientId, clientToken);

    public void StartUpdate(Action onCancel)
    {
        UpdateFlows++;
        LastCancelHandler = onCancel;
        LastFlowInitialised = Initialised != null;
    }

    /// <summary>Plays the player cancelling the flow.</summary>
    public void Cancel() => LastCancelHandler?.Invoke();
}
