using System.Numerics;
using Engine.Geometry;
using Engine.Logging;
using Engine.Loop;

namespace Engine.Rendering;

/// <summary>
/// Draws a <see cref="Sprite"/> in the world as a quad on its object's local XY plane, tinted by <see cref="color"/>:
/// <see cref="PixelsPerUnit"/> sprite pixels make one unit, the sprite's <see cref="Sprite.Pivot"/> sits at the
/// object's origin, and <see cref="flipX"/> / <see cref="flipY"/> mirror it about the pivot. It draws unlit and
/// alpha-blended with its own "Standard/Sprite" material in the transparent queue, so sprites sort by
/// <see cref="Renderer.SortingOrder"/>, then back to front; culling by masks and frustum is the renderer's. A
/// sprite without a decoded <see cref="Sprite.Texture"/> draws as a solid quad in <see cref="color"/>, with one
/// warning per sprite. UI code may also read <see cref="sprite"/> from a template. The quad is rebuilt only when
/// the sprite or a flip changes. Main thread only.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public const float PixelsPerUnit = 100f;

    private static readonly int ColorId = Shader.PropertyToID("_Color");
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    private static readonly LoopLocal<HashSet<Sprite>> Warned = new(static _ => new HashSet<Sprite>());
    private static Shader? _shader;

    private readonly Material _material;
    private Mesh? _quad;
    private Sprite? _builtSprite;
    private bool _builtFlipX;
    private bool _builtFlipY;
    private Color? _appliedColor;

    public Sprite? sprite;

    public Color color = Color.White;

    public bool flipX;

    public bool flipY;

    public SpriteRenderer()
    {
        _shader ??= Shader.Find(StandardShaders.SpriteName) ?? StandardShaders.CreateSprite();
        _material = new Material(_shader) { name = "Sprite", IsHidden = true };
        sharedMaterial = _material;
    }

    /// <summary>The quad's world box; a point at the object while there is no sprite.</summary>
    public override Bounds bounds => Refresh() is { } quad ? quad.bounds.Transformed(Transform.LocalToWorld) : new Bounds(Transform.Position, default);

    public override Mesh? DrawMesh => Refresh();

    private Mesh? Refresh()
    {
        var s = sprite;
        if (s == null) return null;
        if (_appliedColor != color)
        {
            _material.SetColor(ColorId, color);
            _appliedColor = color;
        }
        if (_quad != null && ReferenceEquals(s, _builtSprite) && flipX == _builtFlipX && flipY == _builtFlipY) return _quad;
        Build(s);
        return _quad;
    }

    private void Build(Sprite s)
    {
        _builtSprite = s;
        _builtFlipX = flipX;
        _builtFlipY = flipY;
        var w = s.Width / PixelsPerUnit;
        var h = s.Height / PixelsPerUnit;
        float left = -s.Pivot.X * w, right = left + w, bottom = -s.Pivot.Y * h, top = bottom + h;
        if (flipX) (left, right) = (-left, -right);
        if (flipY) (bottom, top) = (-bottom, -top);

        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        var texture = s.Texture;
        if (texture != null && !texture.IsDestroyed)
        {
            // Sprite rectangles count rows from the top; texture rows and v run from the bottom.
            u0 = s.X / texture.Width;
            u1 = (s.X + s.Width) / texture.Width;
            v1 = 1f - s.Y / texture.Height;
            v0 = 1f - (s.Y + s.Height) / texture.Height;
            _material.SetTexture(MainTexId, texture);
        }
        else
        {
            _material.SetTexture(MainTexId, null);
            if (Warned.For(Loop).Add(s))
                EngineLog.Warning($"SpriteRenderer '{SceneObject.Name}': sprite '{s.Name}' has no texture; it draws as a solid quad");
        }

        if (_quad == null)
        {
            _quad = new Mesh
            {
                normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
                colors = new[] { Color.White, Color.White, Color.White, Color.White },
            };
            _quad.triangles = new[] { 0, 2, 1, 2, 3, 1 };
        }
        _quad.name = SceneObject.Name;
        _quad.uv = new[] { new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u0, v1), new Vector2(u1, v1) };
        _quad.vertices = new[] { new Vector3(left, bottom, 0), new Vector3(right, bottom, 0), new Vector3(left, top, 0), new Vector3(right, top, 0) };
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        Mesh.Destroy(_quad);
        _quad = null;
    }
}
