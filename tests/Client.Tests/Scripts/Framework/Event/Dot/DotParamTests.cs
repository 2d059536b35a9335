using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.Event.Dot;

public sealed class DotParamTests : ClientTestBase
{
    public static TheoryData<EEventParamValueType, object?, object> Conversions => new()
    {
        { EEventParamValueType.INT, 2.5, 2 },
        { EEventParamValueType.INT, 3.5f, 4 },
        { EEventParamValueType.INT, 9L, 9 },
        { EEventParamValueType.INT, "42", 42 },
        { EEventParamValueType.FLOAT, 3, 3f },
        { EEventParamValueType.FLOAT, "1.5", 1.5f },
        { EEventParamValueType.STRING, 12, "12" },
        { EEventParamValueType.STRING, null, "" },
        { EEventParamValueType.BOOL, "True", true },
        { EEventParamValueType.BOOL, 0, false },
        { EEventParamValueType.INT64, 7, 7L },
        { EEventParamValueType.INT64, "8000000000", 8000000000L },
    };

    [Theory]
    [MemberData(nameof(Conversions))]
    public void Constructor_ConvertsTheValueToTheDeclaredKind(EEventParamValueType kind, object? given, object expected)
    {
        var param = new DotParam("p", kind, given, counter: false);

        Assert.Equal(expected, param.value);
        Assert.Equal(kind, param.GetDotParamValueType());
    }

    [Fact]
    public void Constructor_KeepsListValuesAsGiven()
    {
        var list = new List<int> { 1 };

        var param = new DotParam("p", EEventParamValueType.INTARRAY, list, counter: true);

        Assert.Same(list, param.value);
        Assert.True(param.isCounter);
    }

    [Fact]
    public void Constructor_ReportsAnUnconvertibleValueAndKeepsTheKindsDefault()
    {
        var param = new DotParam("p", EEventParamValueType.INT, "abc", counter: false);

        Assert.Equal(0, param.value);
        Assert.Single(Sink.Texts(LogKind.Error));
    }

    [Theory]
    [InlineData(EEventParamValueType.INT, true, 5, 5)]
    [InlineData(EEventParamValueType.INT, false, 5, 0)]
    [InlineData(EEventParamValueType.INT64, true, 100L, 1)]
    [InlineData(EEventParamValueType.STRING, true, "x", 1)]
    [InlineData(EEventParamValueType.BOOL, false, true, 0)]
    public void GetCounterValue_CountsIntCountersByValueAndOtherCountersOnce(
        EEventParamValueType kind, bool counter, object value, int expected)
    {
        Assert.Equal(expected, new DotParam("p", kind, value, counter).GetCounterValue());
    }

    [Fact]
    public void Setters_ReplaceNameValueAndKind_OnlyIntSettersTouchTheCounterFlag()
    {
        var param = new DotParam();
        param.SetIntDotParam("a", 3, isCounter: true);
        param.SetFloatDotParam("b", 1.5f);

        Assert.Equal(("b", (object?)1.5f, EEventParamValueType.FLOAT, true), (param.type, param.value, param.valueType, param.isCounter));
        param.SetInt64DotParam("c", 4L, isCounter: false);
        Assert.False(param.isCounter);
        Assert.Equal(4L, param.value);
    }

    [Theory]
    [InlineData(EEventParamMatchType.GREATER, 4, 3, true)]
    [InlineData(EEventParamMatchType.GREATER, 3, 3, false)]
    [InlineData(EEventParamMatchType.GREATER_EQUAL, 3, 3, true)]
    [InlineData(EEventParamMatchType.EQUAL, 3, 3, true)]
    [InlineData(EEventParamMatchType.NOT_EQUAL, 3, 3, false)]
    [InlineData(EEventParamMatchType.LESS_EQUAL, 2, 3, true)]
    [InlineData(EEventParamMatchType.LESS, 3, 3, false)]
    [InlineData(EEventParamMatchType.CONTAINS, 3, 3, false)]
    [InlineData((EEventParamMatchType)42, 3, 3, false)]
    public void ValueMatch_OfNumbers_FollowsTheMatchType(EEventParamMatchType match, int own, int wanted, bool expected)
    {
        var asInt = new DotParam("p", EEventParamValueType.INT, own, false);
        var asLong = new DotParam("p", EEventParamValueType.INT64, own, false);
        var asFloat = new DotParam("p", EEventParamValueType.FLOAT, own, false);

        Assert.Equal(expected, asInt.ValueMatch(wanted, (int)match));
        Assert.Equal(expected, asLong.ValueMatch((long)wanted, (int)match));
        Assert.Equal(expected, asFloat.ValueMatch((float)wanted, (int)match));
    }

    [Theory]
    [InlineData(EEventParamMatchType.EQUAL, false)]
    [InlineData(EEventParamMatchType.LESS, false)]
    [InlineData(EEventParamMatchType.GREATER_EQUAL, false)]
    [InlineData(EEventParamMatchType.NOT_EQUAL, true)]
    public void ValueMatch_OfNaN_OnlyMatchesNotEqual(EEventParamMatchType match, bool expected)
    {
        var param = new DotParam("p", EEventParamValueType.FLOAT, float.NaN, false);

        Assert.Equal(expected, param.ValueMatch(float.NaN, (int)match));
    }

    [Theory]
    [InlineData(EEventParamMatchType.EQUAL, "Abc", true)]
    [InlineData(EEventParamMatchType.EQUAL, "abc", false)]
    [InlineData(EEventParamMatchType.NOT_EQUAL, "abc", true)]
    [InlineData(EEventParamMatchType.GREATER, "Ab", false)]
    [InlineData(EEventParamMatchType.CONTAINS, "b", false)]
    public void ValueMatch_OfStrings_IsOrdinalEqualityOnly(EEventParamMatchType match, string wanted, bool expected)
    {
        var param = new DotParam("p", EEventParamValueType.STRING, "Abc", false);

        Assert.Equal(expected, param.ValueMatch(wanted, (int)match));
    }

    [Theory]
    [InlineData(EEventParamMatchType.EQUAL, true, true)]
    [InlineData(EEventParamMatchType.NOT_EQUAL, false, true)]
    [InlineData(EEventParamMatchType.GREATER, false, false)]
    public void ValueMatch_OfBools_IsEqualityOnly(EEventParamMatchType match, bool wanted, bool expected)
    {
        var param = new DotParam("p", EEventParamValueType.BOOL, true, false);

        Assert.Equal(expected, param.ValueMatch(wanted, (int)match));
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, new[] { 2, 3 }, EEventParamMatchType.CONTAINS, true)]
    [InlineData(new[] { 1, 2 }, new[] { 2, 3 }, EEventParamMatchType.CONTAINS, false)]
    [InlineData(new[] { 1 }, new int[0], EEventParamMatchType.CONTAINS, true)]
    [InlineData(new[] { 2, 3 }, new[] { 2, 3 }, EEventParamMatchType.EQUAL, false)]
    public void ValueMatch_OfLists_OnlyContainsMatches(int[] own, int[] wanted, EEventParamMatchType match, bool expected)
    {
        var ints = new DotParam();
        ints.SetIntArrayParam("p", own.ToList());
        var longs = new DotParam();
        longs.SetInt64ArrayParam("p", own.Select(v => (long)v).ToList());

        Assert.Equal(expected, ints.ValueMatch(wanted.ToList(), (int)match));
        Assert.Equal(expected, longs.ValueMatch(wanted.Select(v => (long)v).ToList(), (int)match));
    }

    [Theory]
    [InlineData("p", EEventParamValueType.INT, 4, true)]
    [InlineData("P", EEventParamValueType.INT, 4, false)]
    [InlineData("p", EEventParamValueType.INT64, 4L, false)]
    [InlineData("p", EEventParamValueType.INT, 5, false)]
    public void DotParamMatch_NeedsSameNameSameKindAndAHoldingComparison(
        string name, EEventParamValueType kind, object wanted, bool expected)
    {
        var param = new DotParam("p", EEventParamValueType.INT, 4, false);
        var condition = Condition(name, kind, wanted, EEventParamMatchType.GREATER_EQUAL);

        Assert.Equal(expected, param.DotParamMatch(condition));
    }

    [Theory]
    [InlineData(EEventParamValueType.INT, 5L)]
    [InlineData(EEventParamValueType.FLOAT, 5.0)]
    [InlineData(EEventParamValueType.STRING, null)]
    [InlineData(EEventParamValueType.BOOL, 1)]
    public void DotParamMatch_WithAConditionValueOfAnotherKind_Throws(EEventParamValueType kind, object? wanted)
    {
        var param = new DotParam("p", kind, "1", false);
        var condition = Condition("p", kind, wanted, EEventParamMatchType.EQUAL);

        var thrown = Assert.Throws<InvalidCastException>(() => param.DotParamMatch(condition));

        Assert.Equal("MatchDotParam.value 类型不匹配", thrown.Message);
    }

    [Fact]
    public void DotParamMatch_WithAnOwnValueOfAnotherKind_Throws()
    {
        var param = new DotParam("p", EEventParamValueType.INTARRAY, new List<long> { 1 }, false);
        var condition = Condition("p", EEventParamValueType.INTARRAY, new List<int> { 1 }, EEventParamMatchType.CONTAINS);

        var thrown = Assert.Throws<InvalidCastException>(() => param.DotParamMatch(condition));

        Assert.Equal("MatchDotParam.value 类型不匹配", thrown.Message);
    }

    [Fact]
    public void DotParamMatch_OfAnUnknownValueType_IsFalse()
    {
        var param = new DotParam("p", (EEventParamValueType)9, 1, false);

        Assert.False(param.DotParamMatch(Condition("p", (EEventParamValueType)9, 1, EEventParamMatchType.EQUAL)));
    }

    internal static MatchDotParam Condition(string name, EEventParamValueType kind, object? value, EEventParamMatchType match) =>
        new() { type = name, valueType = kind, value = value, matchType = (int)match };
}
