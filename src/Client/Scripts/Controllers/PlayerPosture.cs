namespace Assets.Scripts;

/// <summary>A posture of a walking character.</summary>
public enum PlayerPosture
{
    Stand = 0,
    Jumping = 1,
    Falling = 2,
    Land = 3,
}
