/*
 * Runs the real HTTP warm-up and checks that its task completes without a fault and logs no Info
 * line starting with "HTTP warm-up".
 */
using Engine.Logging;
using Engine.Net;
using Engine.Tests.Support;

namespace Engine.Tests.Net;

[Collection(EngineGlobalsCollection.Name)]
public sealed class HttpWarmUpTests : StaticsResetFixture
{
    [Fact]
    public async Task Runs_both_exchanges_against_its_own_listener_to_the_end()
    {
        using var log = new LogCapture();

        var warmUp = HttpWarmUp.Start();
        // Twice the warm-up's own timeout, so a hang ends in a TimeoutException here.
        await warmUp.WaitAsync(TimeSpan.FromSeconds(HttpWarmUp.TimeoutSeconds * 2));

        Assert.True(warmUp.IsCompletedSuccessfully);
        Assert.DoesNotContain(log.Sink.Texts(LogKind.Info), line => line.StartsWith("HTTP warm-up", StringComparison.Ordinal));
    }
}
