namespace Client.Framework;

/// <summary>Why a resource set is updated: the app version changed (lobby only), or the package versions did.</summary>
public enum GameResType
{
    Apk = 1,
    Game = 2,
}
