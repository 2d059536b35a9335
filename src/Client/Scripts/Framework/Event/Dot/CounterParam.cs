namespace Client.Framework;

/// <summary>A counter's condition on dots: the dot kind, the dot id (0 for any) and conditions on its parameters.</summary>
public class CounterParam
{
    public int id;
    public int dotType;
    public int dotId;
    public List<MatchDotParam>? dotParamMatchs;
    public int counterType;
}
