namespace Client.Framework;

/// <summary>One start-up funnel report: the stage, the device, the full version and the milliseconds since the last report.</summary>
public class ProcessLogData
{
    public int event_id;
    public DeviceData device = new();
    public string version;
    public long cost_time;

    public ProcessLogData(ProcessLogStage stage)
    {
        event_id = (int)stage;
        version = GameConfig.GetInstance().GetFullVersion();
    }
}
