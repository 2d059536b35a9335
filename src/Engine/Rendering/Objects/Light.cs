using Engine.Loop;

namespace Engine.Rendering;

/// <summary>
/// A light of the scene; a directional light shines along its transform's +Z. Enabled lights on active objects
/// are listed per loop (<see cref="ActiveIn"/>; <see cref="ActiveLights"/> for the current loop).
/// </summary>
public sealed class Light : Engine.Scene.Component
{
    private static readonly LoopLocal<List<Light>> Active = new(static _ => new List<Light>());
    private static readonly List<Light> None = new();

    /// <summary>Enabled lights of the current loop, in enable order.</summary>
    public static IReadOnlyList<Light> ActiveLights => Active.Current ?? None;

    /// <summary>Enabled lights of <paramref name="loop"/>, in enable order.</summary>
    public static IReadOnlyList<Light> ActiveIn(EngineLoop loop) => Active.Find(loop) ?? None;

    public LightType type { get; set; } = LightType.Directional;

    public Color color { get; set; } = Color.White;

    public float intensity { get; set; } = 1f;

    public bool shadows { get; set; } = true;

    public bool enabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    protected override void OnEnable()
    {
        var active = Active.For(Loop);
        if (!active.Contains(this)) active.Add(this);
    }

    protected override void OnDisable() => Active.Find(Loop)?.Remove(this);

    protected override void OnDestroyed() => Active.Find(Loop)?.Remove(this);
}
