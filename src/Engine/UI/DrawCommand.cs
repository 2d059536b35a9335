using System.Runtime.InteropServices;
using Engine.Geometry;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// One recorded call of a graphic to its draw target, as <see cref="CanvasDrawList"/> keeps it (64 bytes). Glyphs
/// keep their x, top and size in <see cref="Rect"/> (x, y, width), their code point in <see cref="Value"/> and a
/// turned glyph's angle in <see cref="Degrees"/>; triangle lists keep their vertices' place in the list's vertex
/// buffers in <see cref="FirstVertex"/> and <see cref="VertexCount"/>, which share room with <see cref="Source"/>;
/// <see cref="Flag"/> is a sprite's nine-slice, a glyph's bold or a clip's presence.
/// </summary>
[StructLayout(LayoutKind.Explicit)]
internal struct DrawCommand
{
    [FieldOffset(0)] public Rect Rect;
    [FieldOffset(16)] public Color Color;
    [FieldOffset(32)] public Rect Source;
    [FieldOffset(32)] public int FirstVertex;
    [FieldOffset(36)] public int VertexCount;
    [FieldOffset(32)] public float Degrees;
    [FieldOffset(48)] public object? Asset;
    [FieldOffset(56)] public int Value;
    [FieldOffset(60)] public DrawCommandKind Kind;
    [FieldOffset(61)] public bool Flag;
}
