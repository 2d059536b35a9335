using System.Globalization;
using System.Numerics;
using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// A named, typed value of a tracking dot, possibly a counter. <see cref="value"/> holds a 32-bit int, a float, a
/// string, a bool, a <see cref="List{T}"/> of int, a 64-bit int or a list of 64-bit ints, as <see cref="valueType"/> says.
/// </summary>
public class DotParam
{
    private const string ValueKindMismatch = "MatchDotParam.value 类型不匹配";

    public string type = "";
    public object? value;
    public EEventParamValueType valueType;
    public bool isCounter;

    public DotParam()
    {
    }

    /// <summary>
    /// Stores the parameter and converts <paramref name="value"/> to the declared kind with the standard invariant
    /// conversions (floating values round half to even, text is parsed). List kinds keep the value as given. A value
    /// that cannot be converted is reported to the engine's error log and replaced by the kind's default.
    /// </summary>
    public DotParam(string type, EEventParamValueType valueType, object? value, bool counter)
    {
        this.type = type;
        this.value = value;
        isCounter = counter;
        this.valueType = valueType;
        try
        {
            this.value = Convert(valueType, value);
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
        {
            EngineLog.Error("DotParam " + type + " value [" + value + "] is not " + valueType + "! Exception = " + ex.Message);
            this.value = Convert(valueType, null);
        }
    }

    public void SetIntDotParam(string type, int value, bool isCounter) => Set(type, value, EEventParamValueType.INT, isCounter);

    public void SetInt64DotParam(string type, long value, bool isCounter) => Set(type, value, EEventParamValueType.INT64, isCounter);

    public void SetFloatDotParam(string type, float value) => Set(type, value, EEventParamValueType.FLOAT, isCounter);

    public void SetBoolDotParam(string type, bool value) => Set(type, value, EEventParamValueType.BOOL, isCounter);

    public void SetStringDotParam(string type, string value) => Set(type, value, EEventParamValueType.STRING, isCounter);

    public void SetIntArrayParam(string type, List<int> value) => Set(type, value, EEventParamValueType.INTARRAY, isCounter);

    public void SetInt64ArrayParam(string type, List<long> value) => Set(type, value, EEventParamValueType.INT64ARRAY, isCounter);

    public EEventParamValueType GetDotParamValueType() => valueType;

    /// <summary>0 for a non-counter, the value of an <c>INT</c> counter, 1 for a counter of any other kind.</summary>
    public int GetCounterValue()
    {
        if (!isCounter) return 0;
        if (valueType != EEventParamValueType.INT) return 1;
        return value is int count ? count : 0;
    }

    public bool ValueMatch(int matchV, int matchT) => CompareOrdered(Own<int>(), matchV, matchT);

    public bool ValueMatch(float matchV, int matchT) => CompareOrdered(Own<float>(), matchV, matchT);

    public bool ValueMatch(long matchV, int matchT) => CompareOrdered(Own<long>(), matchV, matchT);

    public bool ValueMatch(string matchV, int matchT)
    {
        var own = Own<string>();
        return (EEventParamMatchType)matchT switch
        {
            EEventParamMatchType.EQUAL => string.Equals(own, matchV, StringComparison.Ordinal),
            EEventParamMatchType.NOT_EQUAL => !string.Equals(own, matchV, StringComparison.Ordinal),
            _ => false,
        };
    }

    public bool ValueMatch(bool matchV, int matchT)
    {
        var own = Own<bool>();
        return (EEventParamMatchType)matchT switch
        {
            EEventParamMatchType.EQUAL => own == matchV,
            EEventParamMatchType.NOT_EQUAL => own != matchV,
            _ => false,
        };
    }

    public bool ValueMatch(List<int> matchV, int matchT) => ContainsAll(Own<List<int>>(), matchV, matchT);

    public bool ValueMatch(List<long> matchV, int matchT) => ContainsAll(Own<List<long>>(), matchV, matchT);

    /// <summary>
    /// True when the condition names this parameter, has its value type and its comparison holds. Throws
    /// <see cref="InvalidCastException"/> ("MatchDotParam.value 类型不匹配") when the condition's value, or this
    /// parameter's own, is not of the kind its type declares.
    /// </summary>
    public bool DotParamMatch(MatchDotParam? matchDotParam)
    {
        if (matchDotParam == null) return false;
        if (!string.Equals(type, matchDotParam.type, StringComparison.Ordinal) || valueType != matchDotParam.valueType) return false;

        var m = matchDotParam.value;
        var t = matchDotParam.matchType;
        return valueType switch
        {
            EEventParamValueType.INT => ValueMatch(Expect<int>(m), t),
            EEventParamValueType.FLOAT => ValueMatch(Expect<float>(m), t),
            EEventParamValueType.STRING => ValueMatch(Expect<string>(m), t),
            EEventParamValueType.BOOL => ValueMatch(Expect<bool>(m), t),
            EEventParamValueType.INTARRAY => ValueMatch(Expect<List<int>>(m), t),
            EEventParamValueType.INT64 => ValueMatch(Expect<long>(m), t),
            EEventParamValueType.INT64ARRAY => ValueMatch(Expect<List<long>>(m), t),
            _ => false,
        };
    }

    private void Set(string name, object value, EEventParamValueType kind, bool counter)
    {
        type = name;
        this.value = value;
        valueType = kind;
        isCounter = counter;
    }

    private TV Own<TV>() => Expect<TV>(value);

    private static TV Expect<TV>(object? candidate) =>
        candidate is TV typed ? typed : throw new InvalidCastException(ValueKindMismatch);

    private static bool CompareOrdered<TV>(TV v, TV m, int matchT) where TV : IComparisonOperators<TV, TV, bool>
    {
        return (EEventParamMatchType)matchT switch
        {
            EEventParamMatchType.GREATER => v > m,
            EEventParamMatchType.GREATER_EQUAL => v >= m,
            EEventParamMatchType.EQUAL => v == m,
            EEventParamMatchType.NOT_EQUAL => v != m,
            EEventParamMatchType.LESS_EQUAL => v <= m,
            EEventParamMatchType.LESS => v < m,
            _ => false,
        };
    }

    private static bool ContainsAll<TV>(List<TV> v, List<TV> m, int matchT)
    {
        if ((EEventParamMatchType)matchT != EEventParamMatchType.CONTAINS) return false;
        foreach (var wanted in m)
            if (!v.Contains(wanted)) return false;
        return true;
    }

    private static object? Convert(EEventParamValueType kind, object? value)
    {
        var invariant = CultureInfo.InvariantCulture;
        return kind switch
        {
            EEventParamValueType.INT => System.Convert.ToInt32(value, invariant),
            EEventParamValueType.FLOAT => System.Convert.ToSingle(value, invariant),
            EEventParamValueType.STRING => System.Convert.ToString(value, invariant) ?? "",
            EEventParamValueType.BOOL => System.Convert.ToBoolean(value, invariant),
            EEventParamValueType.INT64 => System.Convert.ToInt64(value, invariant),
            _ => value,
        };
    }
}
