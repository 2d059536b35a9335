namespace Client.Framework;

/// <summary>A tracking dot: something a player did, with its kind, id, player and named typed parameters.</summary>
public class Dot
{
    public long playerId;
    public int dotType;
    public int dotId;
    public Dictionary<string, DotParam> dotParams = new(StringComparer.Ordinal);
    public bool isThinkingData;
    public bool isSendToDS;

    public void InitDot(long playerId, int dotType, int dotId, bool isThinkingData)
    {
        this.playerId = playerId;
        this.dotType = dotType;
        this.dotId = dotId;
        this.isThinkingData = isThinkingData;
    }

    /// <summary>Stores the parameter under its name; a name already present keeps its first parameter.</summary>
    public void AddDotParam(DotParam? dotParam)
    {
        if (dotParam == null) return;
        dotParams.TryAdd(dotParam.type ?? "", dotParam);
    }

    public void AddDotParams(List<DotParam>? dotParams)
    {
        if (dotParams == null) return;
        foreach (var dotParam in dotParams) AddDotParam(dotParam);
    }

    /// <summary>The sum of the counter values of all parameters.</summary>
    public int GetCounter()
    {
        var sum = 0;
        foreach (var dotParam in dotParams.Values) sum += dotParam.GetCounterValue();
        return sum;
    }

    /// <summary>
    /// True when the condition names this dot's kind, its id or 0, and every parameter condition holds. Every
    /// condition is evaluated; an <see cref="InvalidCastException"/> from a mistyped condition reaches the caller.
    /// </summary>
    public bool MatchCounter(CounterParam? counterParam)
    {
        if (counterParam == null) return false;
        if (counterParam.dotType != dotType) return false;
        if (counterParam.dotId != 0 && counterParam.dotId != dotId) return false;
        if (counterParam.dotParamMatchs == null) return true;

        var allHold = true;
        foreach (var condition in counterParam.dotParamMatchs)
        {
            var holds = condition != null
                        && dotParams.TryGetValue(condition.type ?? "", out var dotParam)
                        && dotParam.DotParamMatch(condition);
            allHold &= holds;
        }

        return allHold;
    }
}
