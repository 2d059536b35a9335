using System.Numerics;
using Engine.Geometry;

namespace Engine.UI;

/// <summary>
/// A graphic's triangle list: positions (built in the rectangle's local units, then mapped to screen pixels) and
/// sprite fractions. The buffers grow when a build needs more and are kept, so rebuilding allocates only then.
/// </summary>
internal sealed class UIMesh
{
    private Vector2[] _positions = new Vector2[6];
    private Vector2[] _uvs = new Vector2[6];

    public int Count { get; private set; }

    public ReadOnlySpan<Vector2> Positions => _positions.AsSpan(0, Count);

    public ReadOnlySpan<Vector2> Uvs => _uvs.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void AddTriangle(Vector2 p0, Vector2 uv0, Vector2 p1, Vector2 uv1, Vector2 p2, Vector2 uv2)
    {
        Reserve(3);
        _positions[Count] = p0;
        _uvs[Count++] = uv0;
        _positions[Count] = p1;
        _uvs[Count++] = uv1;
        _positions[Count] = p2;
        _uvs[Count++] = uv2;
    }

    /// <summary>Two triangles covering <paramref name="r"/>, textured by the sprite part <paramref name="uv"/>.</summary>
    public void AddQuad(Rect r, Rect uv)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var a = new Vector2(r.X, r.Y);
        var b = new Vector2(r.XMax, r.Y);
        var c = new Vector2(r.XMax, r.YMax);
        var d = new Vector2(r.X, r.YMax);
        var ua = new Vector2(uv.X, uv.Y);
        var ub = new Vector2(uv.XMax, uv.Y);
        var uc = new Vector2(uv.XMax, uv.YMax);
        var ud = new Vector2(uv.X, uv.YMax);
        AddTriangle(a, ua, b, ub, c, uc);
        AddTriangle(a, ua, c, uc, d, ud);
    }

    /// <summary>Maps every position by <paramref name="m"/> (local units to screen pixels).</summary>
    public void Transform(Matrix3x2 m)
    {
        for (var i = 0; i < Count; i++) _positions[i] = Vector2.Transform(_positions[i], m);
    }

    private void Reserve(int more)
    {
        if (Count + more <= _positions.Length) return;
        var size = Math.Max(_positions.Length * 2, Count + more);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _uvs, size);
    }
}
