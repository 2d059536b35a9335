/*
 * Checks the files shipped beside the executable through the classes that read them at run time:
 * the game configuration, the text table and the raw bytes of that table. The constructor gives
 * each test a recording log sink and an engine loop driven by a manual clock, and Dispose takes
 * the loop down before the base class cleans up.
 */
using System.Text;
using Client.Framework;
using Engine.IO;
using Engine.Logging;
using Engine.Loop;

namespace App.Tests;

/// <summary>The configuration, channel file and text table shipped beside the executable.</summary>
public sealed class BuiltinFilesTests : AppTestBase
{
    private readonly RecordingLogSink _log = new();
    private readonly EngineLoop _loop;

    public BuiltinFilesTests()
    {
        EngineLog.SetSinks(_log);
        _loop = new EngineLoop(new ManualClock());
    }

    public override void Dispose()
    {
        _loop.Dispose();
        base.Dispose();
    }

    [Fact]
    public void TheBuiltInConfiguration_PointsAtTheLocalConfigurationService_AndTheChannelIsOne()
    {
        var config = GameConfig.GetInstance();

        config.LoadLocalGameConfig();

        Assert.StartsWith("http://127.0.0.1:18640/", config.versionFireUrl);
        Assert.StartsWith("http://127.0.0.1:18640/", config.processLogUrl);
        Assert.True(config.clientApkVersion > 0);
        Assert.Equal(1, config.channel);
        // A read or parse problem may be logged rather than thrown, so the error log is searched
        // as well, ignoring case.
        Assert.DoesNotContain(_log.Texts(LogKind.Error), l => l.Contains("fail", StringComparison.OrdinalIgnoreCase));
        Assert.Equal("tyym773xvon501iu", config.StaticAESKey);
    }

    [Theory]
    [InlineData("LoadingStage_LoadVMS", "配置加载中")]
    [InlineData("LoadingStage_CompileShader", "正在编译着色器...")]
    [InlineData("MessageBox_Confirm", "确定")]
    [InlineData("MessageBox_Cancel", "取消")]
    [InlineData("Privacy_hyper_link", "《用户协议》")]
    public void TheTextTable_HoldsTheLauncherTexts(string key, string text)
    {
        // The test makes no load call of its own, so the table has to be ready by the time the
        // manager is asked.
        Assert.True(TextManager.GetInstance().IsTextLoaded());
        Assert.Equal(text, TextManager.GetInstance().GetText(key));
    }

    [Fact]
    public void TheTextTable_HasNoByteOrderMark()
    {
        var bytes = BuiltinResources.LoadText("Databin/Text")!.Bytes;
        // The UTF-8 preamble is EF BB BF; the raw bytes are checked because decoded text can hide
        // it.
        Assert.False(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble));
    }
}
