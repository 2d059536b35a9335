/*
 * Checks the version gate of the launch: a client lower than the server's app version is held in
 * UpdateState behind a message box, others go on to ResState. LaunchAgainst sets both versions,
 * boots and pumps until LaunchState is left or a box opens; the tests then step single frames,
 * because the box opens one frame after the state is entered. Confirming the box starts the
 * channel's update but does not let the client through.
 */
using Client.Framework;
using Client.Tests.TestSupport;
using ConfigService;

namespace Client.Tests.Scripts.Framework.GameStart;

public sealed class UpdateStateTests : LaunchTestBase
{
    private readonly LocalConfigService _service;

    public UpdateStateTests() => _service = StartService();

    private string CurrentState => GameStateCtrl.GetInstance().CurrentStateName;

    private void LaunchAgainst(int client, string server, bool check = true)
    {
        WriteGameConfig(appVersion: client, appUpdateCheck: check, playMode: 0); // patching reads the empty editor folder
        // The server version is set before Boot, so it is in place when the launch asks for it.
        _service.Content.AppVersion = server;
        Boot();
        Loop.Step();
        Pump(() => CurrentState != "LaunchState" || Probe.MessageBox != null);
    }

    /// <summary>
    /// Versions compare as numbers, and equal ones pass. "12a" is no number and does not block, so
    /// client 5 passes against it although 12 would be higher.
    /// </summary>
    [Theory]
    [InlineData(105, "105", true)]
    [InlineData(7, "6", true)]
    [InlineData(5, "6", false)]
    [InlineData(5, "12a", true)]
    [InlineData(1, "999", false)]
    public void The_gate_passes_a_client_not_lower_than_the_server(int client, string server, bool passes)
    {
        LaunchAgainst(client, server);
        // Gives the blocked case the frame it needs to open its box, so the box check below holds
        // for both outcomes.
        Loop.StepFrames(2);

        Assert.Equal(passes ? "ResState" : "UpdateState", CurrentState);
        Assert.Equal(!passes, Probe.MessageBox != null);
        Assert.Equal(passes ? "资源检查中" : "版本检查中", Probe.TextAt(LauncherProbe.ProgressText));
    }

    [Fact]
    public void With_the_check_off_any_client_passes()
    {
        LaunchAgainst(1, "999", check: false);

        Assert.Equal("ResState", CurrentState);
    }

    [Fact]
    public void A_lower_client_sees_the_channel_text_one_frame_later()
    {
        LaunchAgainst(5, "6");
        Assert.Equal("UpdateState", CurrentState);
        Assert.Null(Probe.MessageBox);

        Loop.Step();

        Assert.Equal(string.Format(LocalChannel.UpdateText, 5), Probe.MessageBox);
    }

    [Fact]
    public void A_channel_without_text_gets_the_default_one()
    {
        // Replaced before the launch, so the gate asks this channel for its text. The empty answer
        // leads to the default text, which names both client version 5 and server version 6.
        ChannelManager.GetInstance().channels[1] = new SilentChannel();
        LaunchAgainst(5, "6");
        Loop.Step();

        Assert.Equal("当前APP版本（5）过低，请下载最新安装包6", Probe.MessageBox);
    }

    [Fact]
    public void Confirm_starts_the_channel_update_and_the_box_comes_back()
    {
        LaunchAgainst(5, "6");
        Loop.Step();
        Assert.NotNull(Probe.MessageBox);

        Probe.ConfirmMessageBox();
        Loop.StepFrames(3);

        // One confirm opens the page exactly once, and within three frames the box is back with
        // the state unchanged; the second round shows that this can repeat.
        Assert.Equal(new[] { "http://127.0.0.1/app" }, Probe.Browser.Opened);
        Assert.Equal(string.Format(LocalChannel.UpdateText, 5), Probe.MessageBox);
        Assert.Equal("UpdateState", CurrentState);

        Probe.ConfirmMessageBox();
        Loop.StepFrames(3);

        Assert.Equal(2, Probe.Browser.Opened.Count);
        Assert.NotNull(Probe.MessageBox);
    }

    /// <summary>
    /// Only the empty AppUpdateMessage matters to the test; the other members do nothing, to
    /// satisfy the interface.
    /// </summary>
    private sealed class SilentChannel : IChannelSDK
    {
        public void InitChannelSDK()
        {
        }

        public void CheckUpdate()
        {
        }

        public string AppUpdateMessage(int preVersion, int desVersion) => "";

        public void Loginout()
        {
        }

        public void ExitGame()
        {
        }
    }
}
