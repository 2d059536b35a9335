namespace Client.Framework;

/// <summary>A distribution channel: how it starts its SDK, offers an app update, logs out and quits. Main thread.</summary>
public interface IChannelSDK
{
    /// <summary>Starts the channel's SDK; run once when the channel object is made.</summary>
    void InitChannelSDK();

    /// <summary>Takes the player to the new app version.</summary>
    void CheckUpdate();

    /// <summary>The text of the update box; {0} is the client's app version.</summary>
    string AppUpdateMessage(int preVersion, int desVersion);

    void Loginout();

    /// <summary>Tells the channel's SDK the game is quitting.</summary>
    void ExitGame();
}
