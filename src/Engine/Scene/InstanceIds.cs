namespace Engine.Scene;

/// <summary>Hands out instance ids: positive, unique across objects, transforms and components, never reused in a process.</summary>
internal static class InstanceIds
{
    private static int _last;

    public static int Next() => Interlocked.Increment(ref _last);
}
