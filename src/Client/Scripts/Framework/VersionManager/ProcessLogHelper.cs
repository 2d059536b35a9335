using System.Collections;
using System.Text;
using Engine.Device;
using Engine.Json;
using Engine.Loop;
using Engine.Net;

namespace Client.Framework;

/// <summary>
/// Posts start-up funnel reports to the configured process-log URL; the reply is not examined. The gameplay code
/// runs <see cref="SendProcessLog"/> as a step routine. Times are the engine's real time since start-up. Main thread.
/// </summary>
public static class ProcessLogHelper
{
    /// <summary>Real time (seconds) of the last report; the time of first use before any.</summary>
    public static float lastLogTime = RealTimeNow();

    public static ProcessLogData MakeProcessData(ProcessLogStage stage)
    {
        var now = RealTimeNow();
        var data = new ProcessLogData(stage)
        {
            cost_time = (long)((now - lastLogTime) * 1000f),
            device = new DeviceData
            {
                os = 2,
                ID = SystemInfo.DeviceUniqueId,
                model = SystemInfo.DeviceModel,
                os_name = SystemInfo.OperatingSystem,
            },
        };
        lastLogTime = now;
        return data;
    }

    /// <summary>A step routine that posts the report of <paramref name="stage"/> and ends when the request completes.</summary>
    public static IEnumerator SendProcessLog(ProcessLogStage stage)
    {
        var json = JsonRecords.ToJson(MakeProcessData(stage), ConfigRecordsJson.Default.ProcessLogData);
        var request = new WebRequest(GameConfig.GetInstance().processLogUrl, "POST")
            .SetBody(Encoding.UTF8.GetBytes(json))
            .SetRequestHeader("Content-Type", "application/json;charset=utf-8")
            .Send();
        yield return request;
    }

    private static float RealTimeNow() => (float)(EngineLoop.Current?.Time.RealtimeSinceStartup ?? 0d);
}
