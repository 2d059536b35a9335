namespace Client.Framework;

/// <summary>The kind of value a <see cref="DotParam"/> holds.</summary>
public enum EEventParamValueType
{
    INT = 0,
    FLOAT = 1,
    STRING = 2,
    BOOL = 3,
    INTARRAY = 4,
    INT64 = 5,
    INT64ARRAY = 6,
}
