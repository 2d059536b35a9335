using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Json;

namespace Client.Tests.Scripts.Framework.Config;

using Version = Client.Framework.Version;

public sealed class ConfigRecordsTests : ClientTestBase
{
    [Fact]
    public void PreparingTheLaunchRecords_ReadsAndWritesEachSampleWithoutAComplaint()
    {
        LaunchRecords.Prepare();

        Assert.Empty(Sink.Entries);
    }

    [Fact]
    public void TheRequest_IsWrittenWithTheFieldNamesAsKeys()
    {
        var request = new CSReqGameConfig
        {
            channelID = 3,
            device = new Device { os = 2, plat = 1, osName = "Android", osVersion = "14", model = "M", id = "d1", idType = 1, brand = "B", networkType = "wifi" },
            version = new Version { resourceVersion = "7", appVersion = "105" },
        };

        var json = JsonRecords.ToJson(request);

        Assert.Equal(
            """{"channelID":3,"device":{"os":2,"plat":1,"osName":"Android","osVersion":"14","model":"M","id":"d1","idType":1,"brand":"B","networkType":"wifi"},"version":{"resourceVersion":"7","appVersion":"105"}}""",
            json);
    }

    [Fact]
    public void TheResponse_IsReadWithEveryMemberRecord()
    {
        const string json = """
        { "codes": { "code": 0, "msg": "ok", "tt": 12, "traceId": "t" }, "env": "prod",
          "urls": { "login": "l", "cdn": "c", "dirtyword": "d", "sdkLogin": "s", "ace": "a", "customerService": "cs", "ldMallSrv": "ms", "ldMallWeb": "mw" },
          "version": { "resourceVersion": "3", "appVersion": "105" },
          "switches": { "openDebug": true, "openClientLog": true, "openDevLogin": false, "openClearAbVersion": true, "allowLoginType": [1, 2] },
          "sdks": { "im": { "appid": 1400 }, "taptap": { "clientId": "ci", "clientToken": "ct" },
                    "crash": { "appId": "ca", "androidUrl": "au", "iosUrl": "iu", "windowsUrl": "wu", "macUrl": "mu" } },
          "appDownload": ["https://d/app.apk"], "zoneOffset": 8, "extra": 1 }
        """;

        var response = JsonRecords.FromJson<CSRespGameConfig>(json)!;

        Assert.Equal(0, response.codes!.code);
        Assert.Equal("t", response.codes.traceId);
        Assert.Equal("prod", response.env);
        Assert.Equal("mw", response.urls!.ldMallWeb);
        Assert.Equal("3", response.version!.resourceVersion);
        Assert.Equal(new[] { 1, 2 }, response.switches!.allowLoginType);
        Assert.True(response.switches.openClearAbVersion);
        Assert.Equal(1400, response.sdks!.im!.appid);
        Assert.Equal("ct", response.sdks.taptap!.clientToken);
        Assert.Equal("mu", response.sdks.crash!.macUrl);
        Assert.Equal("https://d/app.apk", Assert.Single(response.appDownload!));
        Assert.Equal(8, response.zoneOffset);
    }

    [Fact]
    public void AnnouncementAndDeveloperRecords_RoundTrip()
    {
        var announcement = new AnnouncementData
        {
            id = "n1", isWebH5 = true, h5Url = "u", title = "t", content = "c", startTime = 1700000000000, endTime = 1800000000000,
            type = 2, displayType = 1, skip = new SkipInfo { type = 1, link = "l", button = "b" },
        };
        var back = JsonRecords.FromJson<AnnouncementData>(JsonRecords.ToJson(announcement))!;
        Assert.Equal(1800000000000, back.endTime);
        Assert.Equal("b", back.skip!.button);

        var ds = JsonRecords.FromJson<DsMngData>("""{"kcpPort":7000,"dsMngHost":"h","dsMngPort":7100}""")!;
        Assert.Equal((7000, "h", 7100), (ds.kcpPort, ds.dsMngHost, ds.dsMngPort));
    }

    [Fact]
    public void EnumerationValues()
    {
        Assert.Equal(new[] { 0, 1, 2 }, Enum.GetValues<EnumConfig.EResourceLoadMode>().Select(v => (int)v));
        Assert.Equal(new[] { "publish", "dev", "design", "sit", "prod", "demo" }, Enum.GetNames<EnumConfig.EEnvironmentType>());
        Assert.Equal(new[] { "OK", "NO", "ERR" }, Enum.GetNames<EnumConfig.ECmdArgsFindReslut>());
        Assert.Equal(new[] { "Empty", "Official", "TapTap", "Local" }, Enum.GetNames<EnumConfig.EGameChannel>());
    }
}
