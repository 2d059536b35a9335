using Engine.Loop;

namespace Engine.Rendering;

/// <summary>
/// Scene-wide lighting settings: the sun (the main directional light, an object of the current loop's world, so
/// kept per loop) and the ambient colour (process-wide, reset by <see cref="EngineStatics.Reset"/>).
/// </summary>
public static class RenderSettings
{
    private sealed class Sun
    {
        public Light? Light;
    }

    private static readonly LoopLocal<Sun> Suns = new(static _ => new Sun());

    public static readonly Color DefaultAmbientLight = new(0.25f, 0.27f, 0.32f, 1f);

    /// <summary>The current loop's sun; null when unset or destroyed.</summary>
    public static Light? sun
    {
        get => EngineLoop.Current is { } loop ? SunOf(loop) : null;
        set => Suns.ForCurrent().Light = value;
    }

    /// <summary>The sun of <paramref name="loop"/>; null when unset or destroyed.</summary>
    public static Light? SunOf(EngineLoop loop) => Suns.Find(loop)?.Light is { } l && Engine.Scene.Component.IsAlive(l) ? l : null;

    public static Color ambientLight { get; set; } = DefaultAmbientLight;

    internal static void Reset() => ambientLight = DefaultAmbientLight;
}
