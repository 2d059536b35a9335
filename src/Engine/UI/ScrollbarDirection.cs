namespace Engine.UI;

/// <summary>The direction in which a <see cref="Scrollbar"/>'s value grows.</summary>
public enum ScrollbarDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}
