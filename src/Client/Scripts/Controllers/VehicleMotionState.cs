namespace Assets.Scripts;

/// <summary>Which top speed a vehicle heads for.</summary>
public enum VehicleMotionState
{
    Idle = 0,
    LowSpeed = 1,
    NormalSpeed = 2,
}
