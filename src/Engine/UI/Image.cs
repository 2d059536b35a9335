using System.Numerics;
using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A sprite (or a plain coloured rectangle when the sprite is null) drawn in the rectangle: simple, nine-sliced,
/// tiled or filled. Filled images draw <see cref="fillAmount"/> of the rectangle along <see cref="fillMethod"/>:
/// horizontally, vertically, or as a wedge about a corner (radial 90), an edge's middle (radial 180) or the centre
/// (radial 360) starting at <see cref="fillOrigin"/> and turning clockwise or not (<see cref="fillClockwise"/>).
/// Tiled images repeat the sprite at its size in canvas units (its border kept at the edges, stretched along them),
/// at most <see cref="MaxTilesPerAxis"/> tiles a side (larger tiles beyond that). Turned, radial and tiled images
/// build a triangle list in the UI pass; the others draw one sprite call. Reports the sprite's size as its
/// preferred size.
/// </summary>
public class Image : Graphic
{
    [TemplateField] private Sprite? _sprite;
    [TemplateField] private ImageType _type;
    [TemplateField] private float _fillAmount = 1f;
    [TemplateField] private FillMethod _fillMethod;
    [TemplateField] private int _fillOrigin;

    public Sprite? sprite { get => _sprite; set { if (!ReferenceEquals(_sprite, value)) { _sprite = value; SetVerticesDirty(); SetLayoutDirty(); } } }

    public ImageType type { get => _type; set { if (_type != value) { _type = value; SetVerticesDirty(); } } }

    public float fillAmount { get => _fillAmount; set { value = Math.Clamp(value, 0f, 1f); if (_fillAmount != value) { _fillAmount = value; SetVerticesDirty(); } } }

    public FillMethod fillMethod { get => _fillMethod; set { if (_fillMethod != value) { _fillMethod = value; SetVerticesDirty(); } } }

    /// <summary>
    /// Where a fill starts. Horizontal and vertical: 0 the left (or bottom), 1 the right (or top). Radial 90: the
    /// corner, 0 bottom-left, 1 top-left, 2 top-right, 3 bottom-right. Radial 180: the edge, 0 bottom, 1 left, 2 top,
    /// 3 right. Radial 360: the direction from the centre, 0 down, 1 right, 2 up, 3 left.
    /// </summary>
    public int fillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; SetVerticesDirty(); } } }

    public bool preserveAspect;

    /// <summary>The most tiles a tiled image draws along one side.</summary>
    public const int MaxTilesPerAxis = 64;

    private readonly UIMesh _mesh = new();
    private bool _useMesh;
    [TemplateField] private bool _fillClockwise = true;

    /// <summary>Radial fills turn clockwise from their origin (true, the default) or counter-clockwise.</summary>
    public bool fillClockwise { get => _fillClockwise; set { if (_fillClockwise != value) { _fillClockwise = value; SetVerticesDirty(); } } }

    /// <summary>Vertices of the last built triangle list (0 when the image draws as one sprite call).</summary>
    public int MeshVertexCount => _useMesh ? _mesh.Count : 0;

    /// <summary>The rectangle actually drawn, in screen pixels: the fill part of the rectangle for filled images.</summary>
    public Rect DrawRect { get; private set; }

    /// <summary>The sprite's part drawn, as a fraction of its width and height (filled images draw a part).</summary>
    public Rect SourceFraction { get; private set; } = new(0, 0, 1, 1);

    public float preferredWidth => _sprite?.Width ?? 0;

    public float preferredHeight => _sprite?.Height ?? 0;

    protected override int Draw(IUIDrawTarget target, Color color)
    {
        if (_useMesh)
        {
            if (_mesh.Count > 0) target.DrawTriangles(_sprite, _mesh.Positions, _mesh.Uvs, color);
            return 1;
        }
        if (_sprite == null) target.DrawRect(DrawRect, color);
        else target.DrawSprite(_sprite, DrawRect, SourceFraction, color, _type == ImageType.Sliced);
        return 1;
    }

    protected override void BuildGeometry()
    {
        var r = ScreenRect;
        var radial = _type == ImageType.Filled && _fillAmount < 1f && _fillMethod is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360;
        var tiled = _type == ImageType.Tiled && _sprite != null;
        _useMesh = IsRotated || radial || tiled;
        if (_useMesh)
        {
            BuildMesh(radial, tiled);
            DrawRect = r;
            SourceFraction = new Rect(0, 0, 1, 1);
            return;
        }
        if (_type != ImageType.Filled || _fillAmount >= 1f)
        {
            DrawRect = r;
            SourceFraction = new Rect(0, 0, 1, 1);
            return;
        }
        if (_fillMethod == FillMethod.Vertical)
        {
            var h = r.Height * _fillAmount;
            DrawRect = _fillOrigin == 0 ? new Rect(r.X, r.Y, r.Width, h) : new Rect(r.X, r.YMax - h, r.Width, h);
            SourceFraction = _fillOrigin == 0 ? new Rect(0, 0, 1, _fillAmount) : new Rect(0, 1 - _fillAmount, 1, _fillAmount);
        }
        else
        {
            var w = r.Width * _fillAmount;
            DrawRect = _fillOrigin == 0 ? new Rect(r.X, r.Y, w, r.Height) : new Rect(r.XMax - w, r.Y, w, r.Height);
            SourceFraction = _fillOrigin == 0 ? new Rect(0, 0, _fillAmount, 1) : new Rect(1 - _fillAmount, 0, _fillAmount, 1);
        }
    }

    private void BuildMesh(bool radial, bool tiled)
    {
        _mesh.Clear();
        var local = LocalRect;
        if (tiled) BuildTiled(local);
        else if (radial) BuildRadial(local);
        else if (_type == ImageType.Filled && _fillAmount < 1f) BuildLinearFill(local);
        else if (_type == ImageType.Sliced && _sprite is { HasBorder: true } sliced) BuildSliced(local, sliced);
        else _mesh.AddQuad(local, new Rect(0, 0, 1, 1));
        _mesh.Transform(ScreenMatrix);
    }

    private void BuildLinearFill(Rect r)
    {
        var f = _fillAmount;
        if (_fillMethod == FillMethod.Vertical)
        {
            var h = r.Height * f;
            if (_fillOrigin == 0) _mesh.AddQuad(new Rect(r.X, r.Y, r.Width, h), new Rect(0, 0, 1, f));
            else _mesh.AddQuad(new Rect(r.X, r.YMax - h, r.Width, h), new Rect(0, 1 - f, 1, f));
            return;
        }
        var w = r.Width * f;
        if (_fillOrigin == 0) _mesh.AddQuad(new Rect(r.X, r.Y, w, r.Height), new Rect(0, 0, f, 1));
        else _mesh.AddQuad(new Rect(r.XMax - w, r.Y, w, r.Height), new Rect(1 - f, 0, f, 1));
    }

    /// <summary>Nine quads; the border keeps its size in screen pixels, as the one-call path draws it.</summary>
    private void BuildSliced(Rect r, Sprite sprite)
    {
        var scale = ScreenScale > 0 ? ScreenScale : 1f;
        var b = sprite.Border / scale;
        var bl = Math.Min(b.X, r.Width / 2);
        var br = Math.Min(b.Z, r.Width / 2);
        var bb = Math.Min(b.Y, r.Height / 2);
        var bt = Math.Min(b.W, r.Height / 2);
        Span<float> xs = stackalloc float[] { r.X, r.X + bl, r.XMax - br, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, r.Y + bb, r.YMax - bt, r.YMax };
        Span<float> us = stackalloc float[] { 0, sprite.Border.X / sprite.Width, 1 - sprite.Border.Z / sprite.Width, 1 };
        Span<float> vs = stackalloc float[] { 0, sprite.Border.Y / sprite.Height, 1 - sprite.Border.W / sprite.Height, 1 };
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
                _mesh.AddQuad(new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]), new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]));
    }

    private void BuildTiled(Rect r)
    {
        var sprite = _sprite!;
        var border = sprite.HasBorder ? sprite.Border : default;
        var bl = Math.Min(border.X, r.Width / 2);
        var br = Math.Min(border.Z, r.Width / 2);
        var bb = Math.Min(border.Y, r.Height / 2);
        var bt = Math.Min(border.W, r.Height / 2);
        var u0 = border.X / sprite.Width;
        var u1 = 1 - border.Z / sprite.Width;
        var v0 = border.Y / sprite.Height;
        var v1 = 1 - border.W / sprite.Height;
        var inner = new Rect(r.X + bl, r.Y + bb, r.Width - bl - br, r.Height - bb - bt);
        var tileW = Math.Max(sprite.Width - border.X - border.Z, 1f);
        var tileH = Math.Max(sprite.Height - border.Y - border.W, 1f);
        tileW = Math.Max(tileW, inner.Width / MaxTilesPerAxis);
        tileH = Math.Max(tileH, inner.Height / MaxTilesPerAxis);
        for (var y = inner.Y; y < inner.YMax - 1e-3f; y += tileH)
        {
            var h = Math.Min(tileH, inner.YMax - y);
            for (var x = inner.X; x < inner.XMax - 1e-3f; x += tileW)
            {
                var w = Math.Min(tileW, inner.XMax - x);
                _mesh.AddQuad(new Rect(x, y, w, h), new Rect(u0, v0, (u1 - u0) * w / tileW, (v1 - v0) * h / tileH));
            }
        }
        if (!sprite.HasBorder) return;
        Span<float> xs = stackalloc float[] { r.X, inner.X, inner.XMax, r.XMax };
        Span<float> ys = stackalloc float[] { r.Y, inner.Y, inner.YMax, r.YMax };
        Span<float> us = stackalloc float[] { 0, u0, u1, 1 };
        Span<float> vs = stackalloc float[] { 0, v0, v1, 1 };
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
                if (i != 1 || j != 1)
                    _mesh.AddQuad(new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]), new Rect(us[i], vs[j], us[i + 1] - us[i], vs[j + 1] - vs[j]));
    }

    /// <summary>A wedge in the rectangle's unit square, as a fan from its centre over boundary points at each corner it passes.</summary>
    private void BuildRadial(Rect r)
    {
        var (centre, baseAngle, range) = RadialFrame(_fillMethod, _fillOrigin & 3);
        var sweep = _fillAmount * range;
        if (sweep <= 0f) return;
        var start = range >= 360f || !_fillClockwise ? baseAngle : baseAngle + range;
        var dir = _fillClockwise ? -1f : 1f;
        Span<float> steps = stackalloc float[6];
        var n = 0;
        steps[n++] = 0f;
        Span<Vector2> corners = stackalloc Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        foreach (var corner in corners)
        {
            var d = corner - centre;
            if (d.LengthSquared() < 1e-8f) continue;
            var delta = Wrap360(dir * (MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - start));
            if (delta > 1e-4f && delta < sweep - 1e-4f) steps[n++] = delta;
        }
        steps[n++] = sweep;
        steps[..n].Sort();
        var centreLocal = ToLocal(r, centre);
        var previous = Boundary(centre, start);
        for (var i = 1; i < n; i++)
        {
            var next = Boundary(centre, start + dir * steps[i]);
            _mesh.AddTriangle(centreLocal, centre, ToLocal(r, previous), previous, ToLocal(r, next), next);
            previous = next;
        }
    }

    /// <summary>The fill's centre in the unit square, and its counter-clockwise range [base, base + range] in degrees.</summary>
    private static (Vector2 Centre, float Base, float Range) RadialFrame(FillMethod method, int origin) => method switch
    {
        FillMethod.Radial90 => origin switch
        {
            0 => (new Vector2(0, 0), 0f, 90f),
            1 => (new Vector2(0, 1), -90f, 90f),
            2 => (new Vector2(1, 1), 180f, 90f),
            _ => (new Vector2(1, 0), 90f, 90f),
        },
        FillMethod.Radial180 => origin switch
        {
            0 => (new Vector2(0.5f, 0), 0f, 180f),
            1 => (new Vector2(0, 0.5f), -90f, 180f),
            2 => (new Vector2(0.5f, 1), 180f, 180f),
            _ => (new Vector2(1, 0.5f), 90f, 180f),
        },
        _ => origin switch
        {
            0 => (new Vector2(0.5f, 0.5f), -90f, 360f),
            1 => (new Vector2(0.5f, 0.5f), 0f, 360f),
            2 => (new Vector2(0.5f, 0.5f), 90f, 360f),
            _ => (new Vector2(0.5f, 0.5f), 180f, 360f),
        },
    };

    /// <summary>Where a ray from <paramref name="c"/> at <paramref name="degrees"/> leaves the unit square.</summary>
    private static Vector2 Boundary(Vector2 c, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var t = float.MaxValue;
        if (d.X > 1e-6f) t = Math.Min(t, (1 - c.X) / d.X);
        else if (d.X < -1e-6f) t = Math.Min(t, -c.X / d.X);
        if (d.Y > 1e-6f) t = Math.Min(t, (1 - c.Y) / d.Y);
        else if (d.Y < -1e-6f) t = Math.Min(t, -c.Y / d.Y);
        var p = c + d * t;
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }

    private static Vector2 ToLocal(Rect r, Vector2 unit) => new(r.X + unit.X * r.Width, r.Y + unit.Y * r.Height);

    private static float Wrap360(float degrees)
    {
        var d = degrees % 360f;
        return d < 0 ? d + 360f : d;
    }
}
