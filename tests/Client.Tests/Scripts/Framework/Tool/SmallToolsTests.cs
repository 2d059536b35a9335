using Client.Framework;
using Client.Tests.TestSupport;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;

namespace Client.Tests.Scripts.Framework.Tool;

public sealed class SmallToolsTests : ClientTestBase
{
    [Theory]
    [InlineData("abc", 96354)]
    [InlineData("", 0)]
    [InlineData("hello world", 1794106052)]
    [InlineData("a longer text that wraps around many times", -1354126141)]
    public void JavaHashCode_Is31Based_WithWrapAround(string text, int expected)
    {
        Assert.Equal(expected, text.JavaHashCode());
    }

    [Theory]
    [InlineData("ABC", "abc")]
    [InlineData("MiXeD_09", "mixed_09")]
    [InlineData("ÄÖ", "ÄÖ")]
    public void JavaHashCodeIgnoreCase_FoldsOnlyAsciiCapitals(string text, string folded)
    {
        Assert.Equal(folded.JavaHashCode(), text.JavaHashCodeIgnoreCase());
    }

    [Fact]
    public void TimeTool_ReadsTheDeviceClock()
    {
        var previous = TimeTool.DeviceClock;
        TimeTool.DeviceClock = () => new DateTimeOffset(2024, 1, 2, 3, 4, 5, TimeSpan.FromHours(8));
        try
        {
            Assert.Equal(1704135845, TimeTool.GetNoOffsetTimestampS());
            Assert.Equal(new DateTimeOffset(2024, 1, 2, 3, 4, 5, TimeSpan.FromHours(8)).LocalDateTime, TimeTool.GetNoOffsetNow());
            Assert.Equal(DateTimeKind.Utc, TimeTool.UTCTimeStempBegin.Kind);
            Assert.Equal(TimeTool.UTCTimeStempBegin, TimeTool.LocalTimeStempBegin.ToUniversalTime());
        }
        finally
        {
            TimeTool.DeviceClock = previous;
        }
    }

    [Fact]
    public void AnyHelper_PacksWithTheStandardTypeUrl_AndUnpacks()
    {
        var any = AnyHelper.PackMessage(new StringValue { Value = "hi" });

        Assert.Equal("type.googleapis.com/google.protobuf.StringValue", any.TypeUrl);
        Assert.Equal("hi", AnyHelper.UnpackMessage<StringValue>(any).Value);
        Assert.Throws<InvalidProtocolBufferException>(() => AnyHelper.UnpackMessage<Int32Value>(any));
    }

    [Fact]
    public void FrameworkConstant_WaitsAreSharedAndHaveTheirLengths()
    {
        Assert.Equal(0.1f, FrameworkConstant.wait0dot1s.Seconds);
        Assert.Equal(1.1f, FrameworkConstant.wait1dot1s.Seconds);
        Assert.Equal(0f, FrameworkConstant.wait0s.Seconds);
        Assert.Same(FrameworkConstant.wait5s, FrameworkConstant.wait5s);
    }
}
