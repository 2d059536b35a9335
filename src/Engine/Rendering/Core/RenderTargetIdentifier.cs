/*
 * Wraps three ways of naming a target in one immutable value, so callers can pass a texture, an id
 * or a name alike. The public constructors and conversions go through one private constructor,
 * which pairs each kind with its own payload and leaves the other at null or 0. Equality compares
 * kind and payload together.
 */
namespace Engine.Rendering;

/// <summary>
/// Names a render target in a command buffer: a texture, a temporary target by shader property id (resolved when
/// the buffer runs) or the camera's current target.
/// </summary>
public readonly struct RenderTargetIdentifier : IEquatable<RenderTargetIdentifier>
{
    private RenderTargetIdentifier(RenderTargetKind kind, RenderTexture? texture, int nameId)
    {
        Kind = kind;
        Texture = texture;
        NameId = nameId;
    }

    public RenderTargetIdentifier(RenderTexture texture) : this(RenderTargetKind.Texture, texture, 0)
    {
    }

    public RenderTargetIdentifier(int temporaryNameId) : this(RenderTargetKind.Temporary, null, temporaryNameId)
    {
    }

    public RenderTargetIdentifier(string temporaryName) : this(Shader.PropertyToID(temporaryName))
    {
    }

    public static RenderTargetIdentifier CameraTarget => new(RenderTargetKind.CameraTarget, null, 0);

    /// <summary>
    /// The default value works here because RenderTargetKind.None is the enum's zero member.
    /// </summary>
    public static RenderTargetIdentifier None => default;

    public RenderTargetKind Kind { get; }

    public RenderTexture? Texture { get; }

    public int NameId { get; }

    /// <summary>
    /// A null texture still gives kind Texture, so the result does not equal None.
    /// </summary>
    public static implicit operator RenderTargetIdentifier(RenderTexture texture) => new(texture);

    public static implicit operator RenderTargetIdentifier(int temporaryNameId) => new(temporaryNameId);

    /// <summary>
    /// Textures match by reference: two separate textures of identical shape are different targets.
    /// </summary>
    public bool Equals(RenderTargetIdentifier other) => Kind == other.Kind && ReferenceEquals(Texture, other.Texture) && NameId == other.NameId;

    public override bool Equals(object? obj) => obj is RenderTargetIdentifier o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(Kind, Texture, NameId);

    public static bool operator ==(RenderTargetIdentifier a, RenderTargetIdentifier b) => a.Equals(b);

    public static bool operator !=(RenderTargetIdentifier a, RenderTargetIdentifier b) => !a.Equals(b);
}
