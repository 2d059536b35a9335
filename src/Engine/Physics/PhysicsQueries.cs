namespace Engine.Physics;

/// <summary>The physics queries in use, chosen once at start-up; <see cref="NoPhysicsQueries"/> until a physics backend is set. Main thread.</summary>
public static class PhysicsQueries
{
    public static IPhysicsQueries Current { get; set; } = new NoPhysicsQueries();
}
