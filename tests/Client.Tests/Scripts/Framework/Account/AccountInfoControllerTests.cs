/*
 * Runs the phone login against a local service and checks the requests, the stored account, the
 * log and the texts handed to callbacks. The constructor points GameConfig at the service;
 * GetCode, Login and LogIn then start a call and pump the loop until its callback answers. A full
 * login goes from code request to phone login to platform login, and the last is started by
 * LoginAccount itself. Failure tests queue a fault for one endpoint just before the call that
 * reaches it, then check what the account still holds.
 */
using Client.Framework;
using Client.Tests.TestSupport;
using ConfigService;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.Account;

public sealed class AccountInfoControllerTests : LaunchTestBase
{
    private const string Phone = "13812345678";
    private readonly LocalConfigService _service;

    public AccountInfoControllerTests()
    {
        // The service must be up first, because both addresses are built from its BaseUrl. The
        // device and channel values set below come back in the expected request headers and
        // bodies.
        _service = StartService();
        var c = GameConfig.GetInstance();
        c.dovrineSdkUrl = _service.BaseUrl + "/sdk";
        c.accountUrl = _service.BaseUrl + "/acc";
        c.deviceId = "DEV-1";
        c.deviceName = "desk";
        c.deviceModel = "m1";
        c.operatingSystem = "Linux 6";
        c.channel = 7;
    }

    private static AccountInfoController Accounts => AccountInfoController.GetInstance();

    /// <summary>
    /// Turns a callback call into a plain return value by pumping until the callback has run. The
    /// result is nullable so that a callback that has not run differs from one that reported false.
    /// </summary>
    private (bool Ok, string Message)? Run(Action<Action<bool, string>> call)
    {
        (bool, string)? result = null;
        call((ok, message) => result = (ok, message));
        Pump(() => result != null);
        return result;
    }

    private (bool Ok, string Message)? GetCode(string phone, bool isH5 = true) => Run(cb => Accounts.GetCode(isH5, phone, cb));

    private (bool Ok, string Message)? Login(string phone, string code, bool isH5 = true) => Run(cb => Accounts.LoginAccount(isH5, phone, code, cb));

    /// <summary>
    /// The code must be requested first, since CodeFor reads the one the service issued for this
    /// number. Both answers are asserted, so a test built on this helper stops here if the login
    /// itself breaks.
    /// </summary>
    private void LogIn(bool isH5 = true)
    {
        Assert.Equal((true, AccountInfoController.CodeSentText), GetCode(Phone, isH5));
        Assert.Equal((true, ""), Login(Phone, _service.Accounts.CodeFor(Phone)!, isH5));
    }

    [Fact]
    public void Code_then_phone_login_then_platform_login_fill_the_account()
    {
        // Records the state at the moment of each change event, as the final account cannot show
        // when the event was raised.
        var seenAtChange = new List<(string Token, int PlatformRequests)>();
        EventDispatcher.instance.AddEventHandler(EventIDDefine.OnAccountInfoChange,
            () => seenAtChange.Add((Accounts.AccountInfo!.token, _service.RequestsTo(ServiceEndpoint.DovrineLogin).Count)));

        LogIn();

        var info = Accounts.AccountInfo!;
        var resp = Accounts.CSRespLogin!;
        Assert.Equal((Phone, "138****5678", true, true), (info.account, info.shownName, info.isRealName, info.isAdult));
        Assert.Equal((resp.token, resp.dynamicPasswd, resp.imUid, resp.uid, resp.manorId), (info.token, info.dynamicPasswd, info.ImUid, info.Uid, info.ManorId));
        Assert.NotEqual("", info.token);
        Assert.Equal("", info.serverId);
        Assert.Null(info.phone);
        // One event is expected for the whole login, raised while no platform request had been
        // sent. Listeners therefore run after the phone login and before the platform login fills
        // in its fields.
        Assert.Equal(new[] { ("", 0) }, seenAtChange);

        var send = _service.RequestsTo(ServiceEndpoint.SendCode).Single();
        Assert.Equal("{\"phone\":\"13812345678\"}", send.Body);
        Assert.Equal(("application/json", "DEV-1"), (send.Header("Content-Type"), send.Header("X-Device-Id")));
        var phoneLogin = _service.RequestsTo(ServiceEndpoint.LoginPhone).Single();
        // The service records bodies with the code and access token as \"***\", so these
        // comparisons fix field names, order and device values, but not the secrets themselves.
        Assert.Null(phoneLogin.Rejection);
        Assert.Equal("{\"phone\":\"13812345678\",\"code\":\"***\",\"distinctId\":\"desktop-distinct-id\",\"device\":{\"os\":6,\"plat\":3,\"osName\":\"desk\",\"osVersion\":\"Linux 6\",\"model\":\"m1\",\"id\":\"DEV-1\",\"idType\":0,\"brand\":\"\",\"networkType\":\"\"},\"channel\":7}",
            phoneLogin.Body);
        var login = _service.RequestsTo(ServiceEndpoint.DovrineLogin).Single();
        Assert.Equal("{\"device\":{\"os\":6,\"plat\":3,\"osName\":\"desk\",\"osVersion\":\"Linux 6\",\"model\":\"m1\",\"id\":\"DEV-1\",\"idType\":0,\"brand\":\"\",\"networkType\":\"\"},\"version\":\"\",\"accessToken\":\"***\",\"distinctId\":\"desktop-distinct-id\",\"channel\":7,\"serverId\":\"\"}",
            login.Body);

        Assert.Single(Log.Texts(LogKind.Info), t => t.StartsWith("sdk_send_code Info:{\"codes\":{\"code\":0"));
        Assert.Single(Log.Texts(LogKind.Info), t => t.StartsWith("login_phone Info:") && t.Contains("\"accessToken\":\"\"") && t.Contains("\"refreshToken\":\"\""));
        Assert.Single(Log.Texts(LogKind.Info), t => t.StartsWith("dovrine_login Info:") && t.Contains("\"token\":\"\"") && t.Contains("\"dynamicPasswd\":\"\""));
        // The login answers are logged with their token fields blanked, and this checks that the
        // real values appear in no log entry of any kind.
        Assert.DoesNotContain(Log.Entries, e => e.Text.Contains(info.token) || e.Text.Contains(info.accessToken) || e.Text.Contains(info.dynamicPasswd));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_package_tag_goes_only_with_page_logins_and_is_inherited_by_the_platform_login(bool isH5)
    {
        // isH5 is passed only to the code request and the phone login. The platform login has to
        // take it over from the phone login, so its header shows whether the flag was carried
        // along.
        LogIn(isH5);

        var expected = isH5 ? "app_pkg" : null;
        foreach (var endpoint in new[] { ServiceEndpoint.SendCode, ServiceEndpoint.LoginPhone, ServiceEndpoint.DovrineLogin })
            Assert.Equal(expected, _service.RequestsTo(endpoint).Single().Header("pkg_tag"));
        Assert.Equal(expected, _service.Accounts.Logins.Single().PkgTag);
        Assert.Equal((7, "desktop-distinct-id", Phone), (_service.Accounts.Logins[0].Channel, _service.Accounts.Logins[0].DistinctId, _service.Accounts.Logins[0].Phone));
    }

    /// <summary>
    /// The cases fit a 1, then an ASCII digit from 3 to 9, then nine digits. As in .NET patterns,
    /// \\d also takes full-width digits, so they pass in the last nine places but not in the
    /// second. An end anchor allows one closing newline, which is why one passes and two fail.
    /// </summary>
    [Theory]
    [InlineData("13812345678", true)]
    [InlineData("19912345678", true)]
    [InlineData("10812345678", false)]
    [InlineData("11812345678", false)]
    [InlineData("12812345678", false)]
    [InlineData("1381234567", false)]
    [InlineData("138123456789", false)]
    [InlineData("13８１２３４５６７８", true)]
    [InlineData("1３８１２３４５６７８", false)]
    [InlineData("13812345678\n", true)]
    [InlineData("13812345678\n\n", false)]
    [InlineData("", false)]
    public void The_number_test_follows_the_pattern(string phone, bool expected) =>
        Assert.Equal(expected, AccountInfoController.IsPhone(phone));

    /// <summary>
    /// Only the length of eleven decides, not whether the characters are digits: abcdefghijk keeps
    /// its first three and last four and becomes abc****hijk. Other lengths come back unchanged.
    /// </summary>
    [Theory]
    [InlineData("13812345678", "138****5678")]
    [InlineData("1381234567", "1381234567")]
    [InlineData("", "")]
    [InlineData("abcdefghijk", "abc****hijk")]
    public void The_shown_name_masks_the_middle_of_eleven_characters(string phone, string shown) =>
        Assert.Equal(shown, AccountInfoController.MakePhoneShowName(phone));

    [Theory]
    [InlineData("")]
    [InlineData("12345678901")]
    [InlineData("1381234567")]
    public void A_bad_number_is_refused_without_a_request(string phone)
    {
        (bool, string)? result = null;
        Accounts.GetCode(true, phone, (ok, m) => result = (ok, m));
        // The result is compared before the loop is stepped, so the refusal must arrive inside the
        // GetCode call. The step that follows gives a wrongly queued request the chance to go out.
        Assert.Equal((false, AccountInfoController.PhoneInvalidText), result);
        Loop.Step();
        Assert.Empty(_service.Requests);
    }

    /// <summary>
    /// The flag marks a refusal, where the service answered and its own message is shown. The other
    /// faults, Created and NoContent among them, count as not delivered and give the fixed text.
    /// </summary>
    public static TheoryData<FaultKind, bool> SendCodeFaults => new()
    {
        { FaultKind.ServerError, false }, { FaultKind.Created, false }, { FaultKind.NoContent, false }, { FaultKind.Reset, false },
        { FaultKind.InvalidJson, false }, { FaultKind.EmptyBody, false }, { FaultKind.Refused, true },
    };

    [Theory]
    [MemberData(nameof(SendCodeFaults))]
    public void A_send_code_that_is_not_delivered_or_refused_fails_with_its_text(FaultKind fault, bool refused)
    {
        _service.FailNext(ServiceEndpoint.SendCode, 1, fault);
        Assert.Equal((false, refused ? "injected refusal" : AccountInfoController.SendCodeFailedText), GetCode(Phone));
        Assert.Null(Accounts.AccountInfo);
        // A broken answer such as invalid JSON must end in the callback and not as a logged
        // exception.
        Assert.DoesNotContain(Log.Entries, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void A_second_code_within_a_minute_is_refused_by_the_service()
    {
        Assert.Equal((true, AccountInfoController.CodeSentText), GetCode(Phone));
        // No time is advanced between the two calls, so the second falls inside the service's
        // limit and its message is passed through as it stands.
        Assert.Equal((false, "发送过于频繁"), GetCode(Phone));
    }

    [Theory]
    [InlineData(FaultKind.ServerError)]
    [InlineData(FaultKind.Created)]
    [InlineData(FaultKind.NoContent)]
    [InlineData(FaultKind.EmptyBody)]
    [InlineData(FaultKind.InvalidJson)]
    [InlineData(FaultKind.Refused)]
    public void A_failed_phone_login_changes_nothing(FaultKind fault)
    {
        // This call only makes the service issue a code, so that the login below carries a valid
        // one and fails through the injected fault alone.
        GetCode(Phone);
        _service.FailNext(ServiceEndpoint.LoginPhone, 1, fault);
        var expected = fault == FaultKind.Refused ? "injected refusal" : AccountInfoController.LoginPhoneFailedText;
        Assert.Equal((false, expected), Login(Phone, _service.Accounts.CodeFor(Phone)!));
        Assert.Null(Accounts.AccountInfo);
        Assert.Empty(_service.RequestsTo(ServiceEndpoint.DovrineLogin));
    }

    [Fact]
    public void A_wrong_code_is_the_service_message_and_sends_no_platform_login()
    {
        // With the code fixed, 000000 is certain to be wrong; a generated code could happen to
        // match it.
        _service.Accounts.FixedCode = "123456";
        GetCode(Phone);
        Assert.Equal((false, "验证码错误"), Login(Phone, "000000"));
        Assert.Null(Accounts.AccountInfo);
    }

    [Theory]
    [InlineData(FaultKind.ServerError)]
    [InlineData(FaultKind.NoContent)]
    [InlineData(FaultKind.EmptyBody)]
    [InlineData(FaultKind.Refused)]
    public void A_failed_platform_login_keeps_the_phone_login_fields_and_the_cache(FaultKind fault)
    {
        LogIn();
        // The first login's values are kept for comparison, because the second login works on the
        // same account.
        var first = Accounts.CSRespLogin;
        var (firstToken, firstAccessToken) = (Accounts.AccountInfo!.token, Accounts.AccountInfo.accessToken);
        // Moves past the one-minute limit on codes; without it the second GetCode would be refused
        // and no new code issued.
        Clock.Advance(61);
        GetCode(Phone);
        _service.FailNext(ServiceEndpoint.DovrineLogin, 1, fault);
        var expected = fault == FaultKind.Refused ? "injected refusal" : AccountInfoController.LoginGameFailedText;
        Assert.Equal((false, expected), Login(Phone, _service.Accounts.CodeFor(Phone)!));

        // The second phone login succeeded and replaced the access token, while the failed
        // platform login left the earlier answer object and its token in place. The account is
        // thus a mix of both logins.
        Assert.Same(first, Accounts.CSRespLogin);
        Assert.Equal(firstToken, Accounts.AccountInfo!.token);
        Assert.NotEqual(firstAccessToken, Accounts.AccountInfo.accessToken);
        Assert.Equal(Phone, Accounts.AccountInfo.account);
    }

    [Fact]
    public void A_platform_login_not_delivered_passes_no_record()
    {
        _service.FailNext(ServiceEndpoint.DovrineLogin, 1, FaultKind.ServerError);
        (bool, string, CSRespLogin?)? result = null;
        // LoginGame is called directly, with no phone login before it, to see the third callback
        // argument that LoginAccount does not pass on.
        Accounts.LoginGame(false, Phone, "tok", "", (ok, m, r) => result = (ok, m, r));
        Pump(() => result != null);
        Assert.Equal((false, AccountInfoController.LoginGameFailedText, (CSRespLogin?)null), result);
    }

    /// <summary>
    /// LogIn makes one platform request and leaves an answer behind. In the first case the
    /// following LoginGame sends another, giving 2; in the second it succeeds with the count still
    /// at 1, so the answer came from the cache.
    /// </summary>
    [Theory]
    [InlineData("", 2)]
    [InlineData("s1", 1)]
    public void The_cached_answer_is_used_only_when_the_stored_server_id_differs(string curServerId, int platformLogins)
    {
        GameConfig.GetInstance().curServerId = curServerId;
        LogIn();
        var accessToken = Accounts.AccountInfo!.accessToken;
        (bool, string, CSRespLogin?)? result = null;
        Accounts.LoginGame(true, Phone, accessToken, curServerId, (ok, m, r) => result = (ok, m, r));
        Pump(() => result != null);

        Assert.True(result!.Value.Item1);
        Assert.Equal(platformLogins, _service.RequestsTo(ServiceEndpoint.DovrineLogin).Count);
    }
}
