namespace Engine.Loop;

/// <summary>A monotonic source of real time in seconds since it started.</summary>
public interface IClock
{
    double Now { get; }
}
