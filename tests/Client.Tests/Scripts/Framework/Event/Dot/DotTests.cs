using Client.Framework;
using Client.Tests.TestSupport;
using static Client.Tests.Scripts.Framework.Event.Dot.DotParamTests;
using DotRecord = Client.Framework.Dot;

namespace Client.Tests.Scripts.Framework.Event.Dot;

public sealed class DotTests : ClientTestBase
{
    [Fact]
    public void GetCounter_SumsTheCounterValuesOfAllParameters()
    {
        var dot = new DotRecord();
        dot.AddDotParams(new List<DotParam>
        {
            new("a", EEventParamValueType.INT, 5, counter: true),
            new("b", EEventParamValueType.STRING, "s", counter: true),
            new("c", EEventParamValueType.INT, 50, counter: false),
            new("d", EEventParamValueType.INT64, 100L, counter: true),
        });

        Assert.Equal(7, dot.GetCounter());
    }

    [Fact]
    public void AddDotParam_KeepsTheFirstParameterOfAName()
    {
        var dot = new DotRecord();
        var first = new DotParam("a", EEventParamValueType.INT, 1, false);

        dot.AddDotParam(first);
        dot.AddDotParam(new DotParam("a", EEventParamValueType.INT, 2, false));

        Assert.Same(first, Assert.Single(dot.dotParams).Value);
    }

    [Theory]
    [InlineData(3, 0, true)]
    [InlineData(3, 8, true)]
    [InlineData(3, 9, false)]
    [InlineData(4, 0, false)]
    public void MatchCounter_NeedsTheDotTypeAndTheIdOrZero(int dotType, int dotId, bool expected)
    {
        var dot = NewDot();

        Assert.Equal(expected, dot.MatchCounter(new CounterParam { dotType = dotType, dotId = dotId }));
    }

    [Theory]
    [InlineData("level", 3, true)]
    [InlineData("level", 4, false)]
    [InlineData("missing", 0, false)]
    public void MatchCounter_NeedsEveryParameterConditionToHold(string name, int wanted, bool expected)
    {
        var dot = NewDot();
        var counter = new CounterParam
        {
            dotType = 3,
            dotParamMatchs = new List<MatchDotParam>
            {
                Condition("level", EEventParamValueType.INT, 1, EEventParamMatchType.GREATER),
                Condition(name, EEventParamValueType.INT, wanted, EEventParamMatchType.GREATER),
            },
        };

        Assert.Equal(expected, dot.MatchCounter(counter));
    }

    [Fact]
    public void MatchCounter_WithAnEmptyConditionList_IsTrue_AndWithNoCounter_IsFalse()
    {
        var dot = NewDot();

        Assert.True(dot.MatchCounter(new CounterParam { dotType = 3, dotParamMatchs = new List<MatchDotParam>() }));
        Assert.False(dot.MatchCounter(null));
    }

    [Fact]
    public void MatchCounter_EvaluatesConditionsAfterAFailure_SoAMistypedOneStillThrows()
    {
        var dot = NewDot();
        var counter = new CounterParam
        {
            dotType = 3,
            dotParamMatchs = new List<MatchDotParam>
            {
                Condition("level", EEventParamValueType.INT, 100, EEventParamMatchType.GREATER),
                Condition("level", EEventParamValueType.INT, 1L, EEventParamMatchType.GREATER),
            },
        };

        var thrown = Assert.Throws<InvalidCastException>(() => dot.MatchCounter(counter));

        Assert.Equal("MatchDotParam.value 类型不匹配", thrown.Message);
    }

    [Fact]
    public void DotManager_DispatchesTheDotAsEventTrackingDot()
    {
        var dot = NewDot();
        DotRecord? received = null;
        EventDispatcher.GetInstance().AddEventHandler<DotRecord>(EventIDDefine.EventTracking, d => received = d);

        DotManager.GetInstance().Dot(dot);

        Assert.Same(dot, received);
    }

    private static DotRecord NewDot()
    {
        var dot = new DotRecord();
        dot.InitDot(playerId: 77, dotType: 3, dotId: 8, isThinkingData: true);
        dot.AddDotParam(new DotParam("level", EEventParamValueType.INT, 4, false));
        return dot;
    }
}
