using System.Net;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Device;
using Engine.IO;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.Config;

using Log = Client.Framework.Log;

public sealed class GameConfigTests : ClientTestBase
{
    private readonly string _resources;
    private readonly string _streaming;

    public GameConfigTests()
    {
        _resources = Path.Combine(PersistentData, "Resources");
        _streaming = Path.Combine(PersistentData, "StreamingAssets");
        Directory.CreateDirectory(_resources);
        Directory.CreateDirectory(_streaming);
        BuiltinResources.AddRoot(_resources);
        AppPaths.StreamingAssets = _streaming;
    }

    protected override void TearDown()
    {
        foreach (var name in new[] { DeploymentSettings.StaticAESKey, DeploymentSettings.LogicIp })
            Environment.SetEnvironmentVariable(DeploymentSettings.EnvironmentName(name), null);
    }

    private void BuiltIn(string json) => File.WriteAllText(Path.Combine(_resources, "GameConfig.json"), json);

    private void Channel(string json) => File.WriteAllText(Path.Combine(_streaming, "GameConfig.json"), json);

    [Fact]
    public void Defaults_AreTheDocumentedOnes()
    {
        var config = GameConfig.GetInstance();

        Assert.Equal(5, GameConfig.OffsetHour);
        Assert.Equal("tyui908ghjk765bn", config.StaticAESKey);
        Assert.Equal("tyui908ghjk765bn", config.DynmaicAESKey);
        Assert.Equal("https://", config.versionFireUrl);
        Assert.Equal("Lark_Dale", config.resCdnDirName);
        Assert.Equal(8999, config.logicPort);
        Assert.Equal("sit", config.env);
        Assert.Equal(1, config.channel);
        Assert.Equal("0", config.resAbVersion);
        Assert.Equal("https://", config.officeSdkUrl);
        Assert.Null(config.deviceId);
        Assert.Null(config.loginChannels);
        Assert.Equal(EnumConfig.EResourceLoadMode.EditorSimulateMode, config.resLoadMode);
        Assert.Equal("b7e2a91f0c5d48e6a3f19c7b2d0e85a4", config.thinkingDataAppId);
        Assert.Equal(BitConverter.IsLittleEndian, config.isSmallEnd);
        Assert.Equal("0.0", config.GetFullVersion());
    }

    [Fact]
    public void LoadLocalGameConfig_CopiesTheBuiltInFile_AndReadsTheChannelFile()
    {
        BuiltIn("""
            { "appVersion": 105, "uwa": true, "versionFileUrl": "http://127.0.0.1:18640/v", "processLogUrl": "p",
              "debug": false, "developerMode": false, "playMode": 1, "appUpdateCheck": true, "openBuly": true,
              "rewriteCdnUrl": "cdn", "shushuAppid": "sid", "unknownKey": 3 }
            """);
        Channel("""{ "channel": 3, "shushuAppId": "ignored" }""");
        var config = GameConfig.GetInstance();
        config.isEditor = true;

        config.LoadLocalGameConfig();

        Assert.False(config.isEditor);
        Assert.Equal(105, config.clientApkVersion);
        Assert.Equal("http://127.0.0.1:18640/v", config.versionFireUrl);
        Assert.Equal("p", config.processLogUrl);
        Assert.False(config.debug);
        Assert.False(config.developerMode);
        Assert.Equal(EnumConfig.EResourceLoadMode.OfflinePlayMode, config.resLoadMode);
        Assert.True(config.appUpdateCheck);
        Assert.True(config.openBugly);
        Assert.True(config.openUwa);
        Assert.Equal("cdn", config.rewriteCdnUrl);
        Assert.Equal("sid", config.shushuAppid);
        Assert.Equal(3, config.channel);
        Assert.Single(Sink.Texts(LogKind.Error), l => l.Contains("当前UWA配置： True", StringComparison.Ordinal));
    }

    [Fact]
    public void ABuiltInFileWithoutTheSwitches_TurnsOnDebugAndDeveloperMode_WithHostPlayMode()
    {
        BuiltIn("{}");
        Channel("""{ "channel": 1 }""");
        var config = GameConfig.GetInstance();

        config.LoadLocalGameConfig();

        Assert.True(config.debug);
        Assert.True(config.developerMode);
        Assert.Equal(EnumConfig.EResourceLoadMode.HostPlayMode, config.resLoadMode);
        Assert.Contains(Sink.Texts(LogKind.Error), l => l.Contains("当前UWA配置： False", StringComparison.Ordinal));
    }

    [Fact]
    public void AMissingBuiltInFile_LogsAndChangesNothing_TheChannelFileIsNotRead()
    {
        Channel("""{ "channel": 7 }""");
        var config = GameConfig.GetInstance();

        config.LoadLocalGameConfig();

        Assert.Equal(new[] { "Resources GameConfig.json Failed" }, Sink.Texts(LogKind.Error));
        Assert.Equal(1, config.channel);
        Assert.Equal(0, config.clientApkVersion);
        Assert.Equal(EnumConfig.EResourceLoadMode.EditorSimulateMode, config.resLoadMode);
    }

    [Fact]
    public void AMalformedBuiltInFile_ThrowsToTheCaller()
    {
        BuiltIn("{ not json");
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => GameConfig.GetInstance().LoadLocalGameConfig());
    }

    [Fact]
    public void OnADedicatedServer_TheChannelFileIsNeverRead()
    {
        BuiltIn("""{ "appVersion": 2 }""");
        Channel("""{ "channel": 9 }""");
        var config = GameConfig.GetInstance();
        config.isDS = true;

        config.LoadLocalGameConfig();

        Assert.Equal(2, config.clientApkVersion);
        Assert.Equal(1, config.channel);
        Assert.False(config.isClient);
    }

    [Fact]
    public void AMissingChannelFile_LogsThePathAndTheError_ChannelStaysOne()
    {
        BuiltIn("{}");
        var config = GameConfig.GetInstance();

        config.LoadLocalGameConfig();

        var path = Path.Combine(_streaming, "GameConfig.json");
        Assert.Contains(Sink.Texts(LogKind.Error), l => l.StartsWith("load " + path + " fail:File not found", StringComparison.Ordinal));
        Assert.Equal(1, config.channel);
    }

    [Fact]
    public void Versions_FromTheAppAndResourceVersions()
    {
        BuiltIn("""{ "appVersion": 105, "versionFileUrl": "http://127.0.0.1:18640/config" }""");
        Channel("{}");
        var config = GameConfig.GetInstance();
        config.LoadLocalGameConfig();
        config.resAbVersion = "3";

        Assert.Equal("105.3", config.GetFullVersion());
        Assert.Equal("http://127.0.0.1:18640/config/105/version.json", config.GetVersionFireFile());
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, 2, 1)]
    [InlineData(RuntimePlatform.WindowsEditor, 1, 3)]
    [InlineData(RuntimePlatform.WindowsPlayer, 1, 3)]
    [InlineData(RuntimePlatform.WindowsServer, 1, 3)]
    [InlineData(RuntimePlatform.IPhone, 3, 1)]
    [InlineData(RuntimePlatform.MacEditor, 5, 3)]
    [InlineData(RuntimePlatform.MacPlayer, 5, 3)]
    [InlineData(RuntimePlatform.LinuxEditor, 6, 3)]
    [InlineData(RuntimePlatform.LinuxPlayer, 6, 3)]
    [InlineData(RuntimePlatform.Other, 0, 0)]
    public void GetDeviceOs_MapsThePlatform(RuntimePlatform platform, int os, int plat)
    {
        PlatformInfo.Current = platform;
        var config = GameConfig.GetInstance();

        Assert.Equal(os, config.GetDeviceOs());
        Assert.Equal(plat, config.GetDevicePlatform());
        Assert.Equal(os, config.deviceOs);
    }

    [Fact]
    public void GetDeviceOs_IsCachedAfterTheFirstAnswer()
    {
        PlatformInfo.Current = RuntimePlatform.Android;
        var config = GameConfig.GetInstance();
        Assert.Equal(2, config.GetDeviceOs());

        PlatformInfo.Current = RuntimePlatform.LinuxPlayer;

        Assert.Equal(2, config.GetDeviceOs());
        Assert.Equal(1, config.devicePlatform);
    }

    [Fact]
    public void GetLogicIpEndPoint_BuildsANewEndPointEachCall_AMalformedAddressThrows()
    {
        var config = GameConfig.GetInstance();
        config.logicIp = "10.0.0.5";

        var first = config.GetLogicIpEndPoint();
        var second = config.GetLogicIpEndPoint();

        Assert.Equal(new IPEndPoint(IPAddress.Parse("10.0.0.5"), 8999), first);
        Assert.NotSame(first, second);
        Assert.Same(second, config.logicIpEndpoint);
        config.logicIp = "not an address";
        Assert.Throws<FormatException>(() => config.GetLogicIpEndPoint());
        Assert.Same(second, config.logicIpEndpoint);
    }

    [Fact]
    public void ResetLogData_ReturnsTheLogWhenSending_AndEmptiesItEitherWay()
    {
        var config = GameConfig.GetInstance();
        LogManager.GetInstance().ExecuteWriteLog("entry\n");

        Assert.Equal("entry\n", config.ResetLogData(true));
        LogManager.GetInstance().ExecuteWriteLog("again\n");
        Assert.Equal("", config.ResetLogData(false));
        Assert.Equal("", LogManager.GetInstance().ReadLogData());
    }

    [Fact]
    public void KeyTextsAndAddresses_ComeFromTheEnvironment_ThenTheBuiltInFile_AndAreNeverLogged()
    {
        BuiltIn("""{ "StaticAESKey": "fromfile00000016", "logicIp": "10.1.1.1" }""");
        Environment.SetEnvironmentVariable("LARKDALE_STATICAESKEY", "fromenv000000016");

        var config = GameConfig.GetInstance();

        Assert.Equal("fromenv000000016", config.StaticAESKey);
        Assert.Equal("tyui908ghjk765bn", config.DynmaicAESKey);
        Assert.Equal("10.1.1.1", config.logicIp);
        Assert.DoesNotContain(Sink.Entries, l => l.Text.Contains("fromenv", StringComparison.Ordinal) || l.Text.Contains("fromfile", StringComparison.Ordinal));
    }

    [Fact]
    public void AutoRunGameConfig_Defaults()
    {
        var auto = AutoRunGameConfig.GetInstance();
        Assert.False(auto.IsAutoRun);
        Assert.Equal("", auto.VersionFireUrl);
        Assert.Equal("", auto.AutoRunUserName);
        Assert.Equal("", auto.TargetDsInfo);
    }
}
