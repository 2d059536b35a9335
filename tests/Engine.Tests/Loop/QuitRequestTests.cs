/*
 * Sends several quit requests and checks which code is kept: 3 then 0 stays 3, and 3 then 4 gives
 * 4.
 */
namespace Engine.Tests.Loop;

public class QuitRequestTests : EngineFixture
{
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 0 }, 0)]
    [InlineData(new[] { 3 }, 3)]
    [InlineData(new[] { 3, 0 }, 3)]
    [InlineData(new[] { 3, 4 }, 4)]
    public void The_exit_code_is_the_last_non_zero_one_asked_for(int[] codes, int expected)
    {
        foreach (var c in codes) Loop.RequestQuit(c);

        // A request with code 0 still counts as a request; only the empty row leaves this false.
        Assert.Equal(codes.Length > 0, Loop.QuitRequested);
        Assert.Equal(expected, Loop.ExitCode);
    }
}
