namespace Engine.UI;

/// <summary>How a <see cref="ScrollRect"/> treats content dragged past the edges of its viewport.</summary>
public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted = 0,

    /// <summary>The content may be pulled past an edge and springs back when released.</summary>
    Elastic = 1,

    /// <summary>The content stops at the edges.</summary>
    Clamped = 2,
}
