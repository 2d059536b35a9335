/*
 * Checks how a CDP connection matches answers to calls and passes on events, using a scripted
 * transport in place of a browser. Sent lines are recorded by the transport, answers come from its
 * Results, Failing and Silent settings, and Replay feeds in raw lines. The test framework makes a
 * new instance for each test, so call ids start at 1 every time.
 */
using System.Text.Json.Nodes;
using Platform.WebView;

namespace Platform.Tests.WebView;

public sealed class CdpConnectionTests
{
    private readonly FakeCdpTransport _transport = new();
    private readonly CdpConnection _cdp;

    public CdpConnectionTests() => _cdp = new CdpConnection(_transport);

    /// <summary>
    /// Bounds each await, so a lost answer fails the test with a timeout instead of hanging it.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task Calls_carry_increasing_ids_and_their_session_and_complete_with_the_result()
    {
        _transport.Results["Target.createTarget"] = "{\"targetId\":\"T1\"}";
        var first = _cdp.SendAsync("Target.createTarget", new JsonObject { ["url"] = "about:blank" });
        var second = _cdp.SendAsync("Page.enable", null, "S1");

        Assert.Equal("T1", (await first.WaitAsync(Wait)).GetProperty("targetId").GetString());
        await second.WaitAsync(Wait);
        // Compares the exact text, so key order counts too: null parameters and a missing session
        // leave their keys out instead of sending null.
        Assert.Equal(new[]
        {
            "{\"id\":1,\"method\":\"Target.createTarget\",\"params\":{\"url\":\"about:blank\"}}",
            "{\"id\":2,\"method\":\"Page.enable\",\"sessionId\":\"S1\"}",
        }, _transport.Sent);
    }

    [Fact]
    public async Task An_error_answer_and_a_closed_connection_fail_the_call()
    {
        _transport.Failing.Add("Page.navigate");
        var ex = await Assert.ThrowsAsync<CdpException>(() => _cdp.SendAsync("Page.navigate").WaitAsync(Wait));
        Assert.Equal("Page.navigate: Page.navigate refused", ex.Message);

        // A silent method gets no answer, so this call is still pending when the transport closes.
        // The close must fail it with the reason, and calls made afterwards must fail as well.
        _transport.Silent.Add("Runtime.evaluate");
        var pending = _cdp.SendAsync("Runtime.evaluate");
        _transport.Close("browser gone");
        Assert.Contains("closed (browser gone)", (await Assert.ThrowsAsync<CdpException>(() => pending.WaitAsync(Wait))).Message);
        Assert.Contains("closed", (await Assert.ThrowsAsync<CdpException>(() => _cdp.SendAsync("Page.enable").WaitAsync(Wait))).Message);
        Assert.Equal("browser gone", _cdp.ClosedReason);
    }

    [Fact]
    public void Events_pass_on_in_order_with_their_session_and_bad_lines_are_skipped()
    {
        var seen = new List<(string, string?, string)>();
        _cdp.EventReceived += e => seen.Add((e.Method, e.SessionId, e.Params.GetRawText()));
        // Only two of the five lines are events. The text that is not JSON, the answer to an id
        // never sent and the array must be dropped without stopping the lines after them.
        _transport.Replay("""
            {"method":"Target.targetCreated","params":{"targetInfo":{"targetId":"T"}}}
            not json at all
            {"method":"Page.loadEventFired","params":{"timestamp":1.5},"sessionId":"S"}
            {"id":99,"result":{}}
            [1,2]
            """);

        // An event without a session reports null, and the parameters arrive as the raw text
        // received.
        Assert.Equal(new[]
        {
            ("Target.targetCreated", (string?)null, "{\"targetInfo\":{\"targetId\":\"T\"}}"),
            ("Page.loadEventFired", "S", "{\"timestamp\":1.5}"),
        }, seen);
    }
}
