/*
 * Checks the configuration singleton: the platform name it reports, its default values, and the
 * login endpoints it stores or builds. The tests get it through GetInstance() and need it in its
 * starting state, for instance with an empty endpoint list. The last test goes through LogManager
 * as well, because ResetLogData works on the log kept there.
 */
using System.Net;
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Device;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.GlobalConfig;

public sealed class GlobalConfigManagerTests : ClientTestBase
{
    [Theory]
    [InlineData(RuntimePlatform.Android, "andorid")]
    [InlineData(RuntimePlatform.WindowsEditor, "windows")]
    [InlineData(RuntimePlatform.WindowsPlayer, "windows")]
    [InlineData(RuntimePlatform.WindowsServer, "unknow")]
    [InlineData(RuntimePlatform.IPhone, "ios")]
    [InlineData(RuntimePlatform.MacPlayer, "mac")]
    [InlineData(RuntimePlatform.LinuxEditor, "linux")]
    [InlineData(RuntimePlatform.Other, "unknow")]
    public void GetDeviceOs_NamesThePlatform(RuntimePlatform platform, string expected)
    {
        // The platform is set before the instance is fetched, so the name is right whether it is
        // worked out at creation or on the call.
        PlatformInfo.Current = platform;
        var manager = GlobalConfigManager.GetInstance();

        // The strings are compared exactly, so "andorid" and "unknow" are part of the contract
        // with whatever reads them.
        Assert.Equal(expected, manager.GetDeviceOs());
        Assert.Equal(expected, manager.DeviceOs);
    }

    [Fact]
    public void Defaults()
    {
        var manager = GlobalConfigManager.GetInstance();
        Assert.Equal("Assets/AssetBundle/Lark_Dale", manager.Hall_AllName);
        Assert.Equal(8999, manager.Account_Login_Port);
        Assert.Equal(EnumConfig.EGameChannel.Official, manager.Channel);
        Assert.Equal("http://", manager.Dirtyword_Url);
        Assert.Empty(manager.CanLoginType);
        Assert.Equal(8013, manager.GetTestIPEndPoint().Port);
    }

    [Fact]
    public void UserLoginEndPoints_PickFromTheList_AnEmptyListGivesNullWithAnError()
    {
        var manager = GlobalConfigManager.GetInstance();

        Assert.Null(manager.GetUserLoginGameIPEndPoint());
        Assert.Single(Sink.Texts(LogKind.Error));

        manager.SetUserLoginGameIPEndPoint("10.0.0.1", 1);
        manager.SetUserLoginGameIPEndPoint("10.0.0.2", 2);
        var seen = new HashSet<IPEndPoint>();
        // The set compares endpoints by address and port. If both are equally likely, 200 picks
        // miss one with a chance of 2 to the power -199, so the test is stable in practice.
        for (var i = 0; i < 200; i++) seen.Add(manager.GetUserLoginGameIPEndPoint()!);
        Assert.Equal(2, seen.Count);

        manager.ClearUserLoginGameIPEndPoint();
        Assert.Null(manager.GetUserLoginGameIPEndPoint());
    }

    [Fact]
    public void AccountLoginEndPoint()
    {
        var manager = GlobalConfigManager.GetInstance();
        manager.SetAccountLoginIPEndPoint("10.0.0.9", 99);
        manager.Account_Login_Ip = "10.0.0.8";

        Assert.Equal(new IPEndPoint(IPAddress.Parse("10.0.0.9"), 99), manager.m_accountLoginIPEndPoint);
        // The getter does not return the endpoint stored above: it combines Account_Login_Ip with
        // Account_Login_Port, which still has its default of 8999 and not the 99 passed to the
        // setter.
        Assert.Equal(new IPEndPoint(IPAddress.Parse("10.0.0.8"), 8999), manager.GetAccountLoginIPEndPoint());
    }

    [Fact]
    public void ResetLogData_BehavesAsTheGameConfigs()
    {
        LogManager.GetInstance().ExecuteWriteLog("x\n");
        // The call returns the text collected so far and empties the log, as the next read shows.
        Assert.Equal("x\n", GlobalConfigManager.GetInstance().ResetLogData(true));
        Assert.Equal("", LogManager.GetInstance().ReadLogData());
    }
}
