namespace Client.Framework;

/// <summary>A condition on one dot parameter: the wanted name and value type, the value to compare with and how.</summary>
public class MatchDotParam : DotParam
{
    /// <summary>An <see cref="EEventParamMatchType"/> value.</summary>
    public int matchType;
}
