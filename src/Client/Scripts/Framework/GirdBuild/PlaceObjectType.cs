namespace Client.Framework;

/// <summary>What a placeable type occupies on the building grid.</summary>
public enum PlaceObjectType
{
    /// <summary>Occupies cells.</summary>
    GridObject = 0,
    /// <summary>Occupies wall edges.</summary>
    EdgeObject = 1,
    /// <summary>Free placement.</summary>
    LooseObject = 2,
}
