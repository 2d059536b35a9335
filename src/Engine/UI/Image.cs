using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// A sprite (or a plain coloured rectangle when the sprite is null) drawn in the rectangle: simple, nine-sliced
/// or filled. Filled images draw <see cref="fillAmount"/> of the rectangle along <see cref="fillMethod"/>
/// (radial methods are drawn as horizontal). Reports the sprite's size as its preferred size.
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

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int fillOrigin { get => _fillOrigin; set { if (_fillOrigin != value) { _fillOrigin = value; SetVerticesDirty(); } } }

    public bool preserveAspect;

    /// <summary>The rectangle actually drawn, in screen pixels: the fill part of the rectangle for filled images.</summary>
    public Rect DrawRect { get; private set; }

    /// <summary>The sprite's part drawn, as a fraction of its width and height (filled images draw a part).</summary>
    public Rect SourceFraction { get; private set; } = new(0, 0, 1, 1);

    public float preferredWidth => _sprite?.Width ?? 0;

    public float preferredHeight => _sprite?.Height ?? 0;

    protected override int Draw(IUIDrawTarget target, Color color)
    {
        if (_sprite == null) target.DrawRect(DrawRect, color);
        else target.DrawSprite(_sprite, DrawRect, SourceFraction, color, _type == ImageType.Sliced);
        return 1;
    }

    protected override void BuildGeometry()
    {
        var r = ScreenRect;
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
}
