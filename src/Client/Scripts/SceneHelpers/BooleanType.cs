namespace Client.Framework;

/// <summary>Which boolean <see cref="CSGManager.GetBooleanObj"/> performs.</summary>
public enum BooleanType
{
    /// <summary>The target less the brush.</summary>
    normal = 0,
    intersect = 1,
    merge = 2,
}
