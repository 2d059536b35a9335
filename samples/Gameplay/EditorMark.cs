using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Game;

/// <summary>
/// The look of what the map editor's tool creates from its templates: a flat world sprite in <see cref="colour"/>.
/// With <see cref="flat"/> the object itself lies on the ground (squares and grid lines, so the tool can tint and
/// stretch it); otherwise a flat bar of <see cref="barLength"/> by <see cref="barWidth"/> is a child, so the
/// object can take an edge's rotation about the vertical axis. The scale is set when it is created, before the tool
/// multiplies it by the cell size.
/// </summary>
public sealed class EditorMark : Component
{
    public const string WhiteSprite = "MapEditor/White";

    /// <summary>The colour as "#RRGGBBAA".</summary>
    public string colour = "#FFFFFFFF";

    public bool flat = true;

    public float scaleX = 1f;

    public float scaleY = 1f;

    public float barLength = 0.8f;

    public float barWidth = 0.1f;

    /// <summary>Lying on the ground: a sprite's +Y turns to +Z.</summary>
    public static readonly Quaternion Flat = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    protected override void OnCreate()
    {
        var target = SceneObject;
        if (flat)
        {
            Transform.Rotation = Flat;
            Transform.LocalScale = new Vector3(scaleX, scaleY, 1f);
        }
        else
        {
            target = new SceneObject(SceneObject.Name + "Bar");
            target.Transform.SetParent(Transform, false);
            target.Transform.LocalRotation = Flat;
            target.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
            target.Transform.LocalScale = new Vector3(barLength, barWidth, 1f);
        }
        var sprite = target.AddComponent<SpriteRenderer>();
        sprite.sprite = SpriteLibrary.Find(WhiteSprite);
        sprite.color = PlotPiece.Parse(colour);
    }

    /// <summary>Registers the plain white sprite the marks draw with (once).</summary>
    public static void RegisterSprite()
    {
        if (SpriteLibrary.Find(WhiteSprite) != null) return;
        var white = new Texture2D(100, 100);
        Array.Fill(white.Pixels, (byte)255);
        white.Apply();
        SpriteLibrary.Register(WhiteSprite, new Sprite(WhiteSprite, WhiteSprite, SpriteRenderer.PixelsPerUnit, SpriteRenderer.PixelsPerUnit) { Texture = white });
    }
}
