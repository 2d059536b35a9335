namespace Engine.Rendering;

/// <summary>A light of the scene; a directional light shines along its transform's +Z. Enabled lights on active objects are listed in <see cref="ActiveLights"/>.</summary>
public sealed class Light : Engine.Scene.Component
{
    private static readonly List<Light> Active = new();

    public static IReadOnlyList<Light> ActiveLights => Active;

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
        if (!Active.Contains(this)) Active.Add(this);
    }

    protected override void OnDisable() => Active.Remove(this);

    protected override void OnDestroyed() => Active.Remove(this);
}
