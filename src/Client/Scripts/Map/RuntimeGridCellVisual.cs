using System.Globalization;
using Engine.Rendering;
using Engine.Scene;

namespace Client.Framework;

/// <summary>One tile-map cell shown as a sprite in its colour, on the same scene object as the sprite drawer. Main thread.</summary>
public sealed class RuntimeGridCellVisual : Component
{
    public int Id;
    public string cellName = "Empty";
    public int x;
    public int y;
    public Color color = Color.White;
    public CellType type;
    private SpriteRenderer? _spriteRenderer;

    /// <summary>Places the cell at (gridX, gridY), names it "Cell_{x}_{y}" and gives its sprite <paramref name="defaultColor"/>.</summary>
    public void Init(int gridX, int gridY, Color defaultColor)
    {
        x = gridX;
        y = gridY;
        cellName = string.Format(CultureInfo.InvariantCulture, "Cell_{0}_{1}", x, y);
        color = defaultColor;
        _spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (_spriteRenderer != null) _spriteRenderer.color = color;
    }

    protected override void OnCreate()
    {
        _spriteRenderer = GetComponent<SpriteRenderer>();
        if (_spriteRenderer != null) _spriteRenderer.color = color;
    }
}
