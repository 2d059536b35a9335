using System.Numerics;

namespace Client.Framework;

/// <summary>
/// A list element's rectangle in content units, y up (rows below the content's top edge have negative y). A laid-out
/// rectangle has <c>m_bottom = m_top - m_height</c>, <c>m_right = m_left + m_width</c> and its centre in floating point.
/// </summary>
public struct stRect
{
    public int m_width;
    public int m_height;
    public int m_top;
    public int m_bottom;
    public int m_left;
    public int m_right;
    public Vector2 m_center;

    public override readonly string ToString() => $"(left {m_left}, top {m_top}, {m_width} x {m_height})";
}
