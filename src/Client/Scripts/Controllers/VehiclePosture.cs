namespace Assets.Scripts;

/// <summary>Where a vehicle is relative to the ground.</summary>
public enum VehiclePosture
{
    Grounded = 0,
    Jumping = 1,
    Falling = 2,
}
