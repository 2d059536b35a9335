/*
 * Flattens the arguments of one command into a single mutable value, with slots shared between
 * command kinds. Unset slots keep their defaults, so an untouched A or B equals
 * RenderTargetIdentifier.None. Copies share the same Material object, not a snapshot.
 */
using System.Numerics;
using Engine.Geometry;

namespace Engine.Rendering;

/// <summary>One recorded command of a <see cref="CommandBuffer"/>; which fields count depends on <see cref="Kind"/>.</summary>
internal struct RenderCommand
{
    public CommandKind Kind;
    public int Id;
    public int Pass;
    public int Submesh;
    public float Float;
    public bool Flag;
    public bool Flag2;
    public Vector4 Vector;
    public Matrix4x4 Matrix;
    public Matrix4x4 Matrix2;
    public Rect Rect;
    public Color Color;
    public RenderTargetIdentifier A;
    public RenderTargetIdentifier B;
    public RenderTextureDescriptor Descriptor;
    public FilterMode Filter;
    public Material? Material;
    public Mesh? Mesh;
    public string? Text;
    public RendererList List;
}
