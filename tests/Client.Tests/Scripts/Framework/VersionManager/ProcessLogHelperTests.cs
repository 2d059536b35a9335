/*
 * Tests the launch progress reports, which carry a stage number, device details, a version and the
 * milliseconds since the previous report. MakeProcessData builds a record and stores the time in a
 * static field, and SendProcessLog posts such a record as a routine. The tests run that routine on
 * a bare scene component and pump frames until it is done.
 */
using Client.Framework;
using Client.Tests.TestSupport;
using ConfigService;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.VersionManager;

public sealed class ProcessLogHelperTests : LaunchTestBase
{
    /// <summary>
    /// The last report time is static and would carry over from another test, so each one starts
    /// from 0.
    /// </summary>
    public ProcessLogHelperTests() => ProcessLogHelper.lastLogTime = 0f;

    [Fact]
    public void Report_times_the_gap_since_the_last_one()
    {
        GameConfig.GetInstance().clientApkVersion = 105;
        GameConfig.GetInstance().resAbVersion = "3";
        ProcessLogHelper.MakeProcessData(ProcessLogStage.GameStart);
        // The first record sets the start of the gap. 1.234 seconds in 1 ms steps should give
        // 1234, and the range leaves room for rounding.
        Loop.StepSeconds(1.234, 0.001f);

        var data = ProcessLogHelper.MakeProcessData(ProcessLogStage.GameLoad);

        Assert.Equal(3, data.event_id);
        Assert.InRange(data.cost_time, 1233, 1236);
        // The version is the client version and the resource version joined by a dot.
        Assert.Equal("105.3", data.version);
        Assert.Equal((2, "TestOS 1.0", "TestModel", "DEV-1"), (data.device.os, data.device.os_name, data.device.model, data.device.ID));
        Assert.Equal((float)Loop.Time.RealtimeSinceStartup, ProcessLogHelper.lastLogTime);
    }

    [Fact]
    public void Send_posts_the_record_in_key_order_and_ends_with_the_request()
    {
        var service = StartService();
        var config = GameConfig.GetInstance();
        config.processLogUrl = service.ProcessLogUrl;
        config.clientApkVersion = 105;
        config.resAbVersion = "3";
        var host = new SceneObject("host").AddComponent<RoutineHost>();

        var routine = host.StartRoutine(ProcessLogHelper.SendProcessLog(ProcessLogStage.SceneIn));
        Pump(() => routine.IsDone);

        var request = service.RequestsTo(ServiceEndpoint.ProcessLog).Single();
        Assert.Equal("application/json;charset=utf-8", request.Header("Content-Type"));
        // The pattern is anchored at both ends, so a changed key order or an extra field fails.
        // Only cost_time is left open, since it depends on the run.
        Assert.Matches("^\\{\"event_id\":10,\"device\":\\{\"os\":2,\"os_name\":\"TestOS 1.0\",\"model\":\"TestModel\",\"ID\":\"DEV-1\"\\},\"version\":\"105.3\",\"cost_time\":\\d+\\}$", request.Body);
    }

    [Fact]
    public void A_failed_report_is_ignored()
    {
        // Nothing is expected to listen on this loopback port, so the request fails and the
        // routine still has to finish.
        GameConfig.GetInstance().processLogUrl = "http://127.0.0.1:1/processlog";
        var host = new SceneObject("host").AddComponent<RoutineHost>();

        var routine = host.StartRoutine(ProcessLogHelper.SendProcessLog(ProcessLogStage.Unkonw));
        Pump(() => routine.IsDone);

        Assert.True(routine.IsDone);
    }

    /// <summary>
    /// Adds nothing of its own; it only gives the tests a component on which to start a routine.
    /// </summary>
    private sealed class RoutineHost : Engine.Scene.Component
    {
    }
}
