namespace Client.Framework;

/// <summary>The cell whose contents changed, sent with a grid's <c>OnGridObjectChanged</c> event.</summary>
public sealed class OnGridObjectChangedEventArgs : EventArgs
{
    public int x;
    public int z;
}
