namespace Platform.Sdk;

/// <summary>The TapTap store's app-update SDK: initialised with a client id and token, then runs its own update flow. Main thread.</summary>
public interface ITapTapUpdateSdk
{
    void Init(string clientId, string clientToken);

    /// <summary>Starts the update flow; <paramref name="onCancel"/> runs when the player cancels it.</summary>
    void StartUpdate(Action onCancel);
}
