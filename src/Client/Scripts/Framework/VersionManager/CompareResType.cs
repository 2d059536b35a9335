namespace Client.Framework;

/// <summary>Which comparison rules a resource set follows, from its game id (1 configuration, 0 lobby, others games).</summary>
public enum CompareResType
{
    Config = 0,
    Lobby = 1,
    Game = 2,
}
