namespace Engine.Rendering;

/// <summary>
/// Base of everything shaders can sample. The GPU side is owned by the <see cref="GraphicsDevice"/>, which keeps
/// its own data in <see cref="NativeData"/>. A destroyed texture tests as absent through <see cref="IsAlive"/>.
/// </summary>
public abstract class Texture
{
    public string Name { get; set; } = "";

    /// <summary>Holders counted by <see cref="AssetMemory"/>.</summary>
    internal int UseCount;

    public abstract int Width { get; }

    public abstract int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Repeat;

    public int AnisoLevel { get; set; } = 1;

    public bool IsDestroyed { get; protected set; }

    /// <summary>The device's own handle for this texture (a GL texture id and the like); null when not on the GPU.</summary>
    public object? NativeData { get; set; }

    public static bool IsAlive(Texture? texture) => texture != null && !texture.IsDestroyed;

    public override string ToString() => Name;
}
