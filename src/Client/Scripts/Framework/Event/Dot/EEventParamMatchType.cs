namespace Client.Framework;

/// <summary>How a <see cref="MatchDotParam"/> compares a dot parameter's value with its own.</summary>
public enum EEventParamMatchType
{
    GREATER = 0,
    GREATER_EQUAL = 1,
    EQUAL = 2,
    NOT_EQUAL = 3,
    LESS_EQUAL = 4,
    LESS = 5,
    CONTAINS = 6,
}
