using System.Numerics;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// A background picture of <see cref="m_BgSize"/> that covers its canvas without distortion: on its first frame
/// its size becomes the smallest whole-unit size of the picture's shape that covers the canvas, so it overflows on
/// one axis. Nothing happens without a canvas or with a zero size anywhere.
/// </summary>
public class FrameworkAdaptBack : Engine.Scene.Component
{
    public Vector2 m_BgSize = new(1624, 750);
    public Canvas? m_Canvas;
    public RectTransform? m_RectTran;

    protected override void OnFirstFrame() => Adapt();

    /// <summary>Sizes the background to cover the canvas now.</summary>
    public void Adapt()
    {
        m_Canvas = SceneObject.GetComponentInParent<Canvas>();
        m_RectTran = m_Canvas?.GetComponent<RectTransform>();
        var own = GetComponent<RectTransform>();
        if (m_Canvas == null || m_RectTran == null || own == null) return;
        var canvasSize = m_RectTran.rect.Size;
        if (canvasSize.X <= 0 || canvasSize.Y <= 0 || m_BgSize.X <= 0 || m_BgSize.Y <= 0) return;
        float width, height;
        if (m_BgSize.X / m_BgSize.Y > canvasSize.X / canvasSize.Y)
        {
            height = MathF.Ceiling(canvasSize.Y);
            width = MathF.Ceiling(m_BgSize.X * height / m_BgSize.Y);
        }
        else
        {
            width = MathF.Ceiling(canvasSize.X);
            height = MathF.Ceiling(m_BgSize.Y * width / m_BgSize.X);
        }
        own.sizeDelta = new Vector2(width, height);
    }
}
