namespace Engine.Rendering;

/// <summary>Scene-wide lighting settings: the sun (the main directional light) and the ambient colour.</summary>
public static class RenderSettings
{
    private static Light? _sun;

    /// <summary>The scene's sun; null when unset or destroyed.</summary>
    public static Light? sun
    {
        get => Engine.Scene.Component.IsAlive(_sun) ? _sun : null;
        set => _sun = value;
    }

    public static Color ambientLight { get; set; } = new(0.25f, 0.27f, 0.32f, 1f);
}
