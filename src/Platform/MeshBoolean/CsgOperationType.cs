namespace Platform.MeshBoolean;

/// <summary>What a <see cref="CsgOperation"/> keeps of its two solids.</summary>
public enum CsgOperationType
{
    /// <summary>The target less the brush.</summary>
    Subtract = 0,

    /// <summary>Everything inside either.</summary>
    Union = 1,

    /// <summary>Only what is inside both.</summary>
    Intersection = 2,
}
