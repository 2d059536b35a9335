namespace Client.Framework;

/// <summary>The four areas around a building grid's centre.</summary>
public enum GridDirection
{
    LeftUp = 0,
    RightUp = 1,
    RightDown = 2,
    LeftDown = 3,
}
