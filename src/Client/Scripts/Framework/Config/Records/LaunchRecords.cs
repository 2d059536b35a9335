using Engine.Json;

namespace Client.Framework;

/// <summary>
/// Readies the build-time JSON metadata of the launch's records (version file, game-configuration request and
/// answer, funnel report) before their first use: each is read from a sample with every nested block and written
/// back, so the launch's first read and write on the main thread find their metadata configured. No configuration
/// object is touched. Any thread; a second call costs little.
/// </summary>
public static class LaunchRecords
{
    public static void Prepare()
    {
        var json = ConfigRecordsJson.Default;
        JsonRecords.ToJson(JsonRecords.FromJson("{\"white_ip_list\":[\"\"],\"white_device_list\":[\"\"]}", json.VersionFireData), json.VersionFireData);
        JsonRecords.ToJson(JsonRecords.FromJson("{\"device\":{},\"version\":{}}", json.CSReqGameConfig), json.CSReqGameConfig);
        JsonRecords.ToJson(JsonRecords.FromJson("{\"codes\":{},\"urls\":{},\"version\":{},\"switches\":{},\"sdks\":{},\"appDownload\":[\"\"]}", json.CSRespGameConfig),
            json.CSRespGameConfig);
        json.Options.GetTypeInfo(typeof(ProcessLogData));
    }
}
