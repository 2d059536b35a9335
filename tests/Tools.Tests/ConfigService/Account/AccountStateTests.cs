/*
 * Tests the phone login rules: a code is sent to a number, exchanged for an access token, and that
 * token is exchanged for game tokens. Times are passed in as plain seconds, so limits and
 * lifetimes are tested without waiting. xUnit creates a new instance, and with it an empty
 * AccountState, for each case.
 */
using ConfigService;
using ConfigService.Account;

namespace Tools.Tests.ConfigService.Account;

public sealed class AccountStateTests
{
    private const string Phone = "13812345678";
    /// <summary>
    /// FixedCode takes the place of the random code, so that the tests know what to enter.
    /// </summary>
    private readonly AccountState _state = new() { FixedCode = "123456" };

    [Fact]
    public void A_code_is_single_use_and_its_token_buys_one_game_token_per_login()
    {
        Assert.Equal((0, "", "123456"), _state.SendCode(Phone, 0));
        var (code, _, token) = _state.LoginPhone(Phone, "123456", 10);
        Assert.Equal(0, code);
        // One second later the right code is refused as missing, not as wrong, because the first
        // login used it up.
        Assert.Equal((AccountState.NoCodeCode, AccountState.NoCodeMsg, (string?)null), _state.LoginPhone(Phone, "123456", 11));

        var first = _state.DovrineLogin(token!, 20, new DovrineLoginRecord("app_pkg", "d", "{}", 1));
        // The access token, unlike the code, can be used again: each login gives a different game
        // token and adds a record, in order.
        var second = _state.DovrineLogin(token!, 21, new DovrineLoginRecord(null, "d", "{}", 1));
        Assert.Equal((0, Phone), (first.Code, first.Phone));
        Assert.NotEqual(first.GameToken, second.GameToken);
        Assert.Equal(Phone, _state.PhoneOfGameToken(first.GameToken!, 30));
        Assert.Equal(new[] { "app_pkg", null }, _state.Logins.Select(l => l.PkgTag));
    }

    /// <summary>
    /// The limit is exact: 59.9 seconds after the first code is too soon, 60 is enough. Another
    /// number is not held back by it.
    /// </summary>
    [Theory]
    [InlineData(0, 59.9, AccountState.TooFrequentCode)]
    [InlineData(0, 60, 0)]
    public void One_code_per_number_per_minute(double first, double second, int expected)
    {
        _state.SendCode(Phone, first);
        Assert.Equal(expected, _state.SendCode(Phone, second).Code);
        Assert.Equal(0, _state.SendCode("13900000000", second).Code);
    }

    /// <summary>
    /// A code still works at exactly 300 seconds and has expired at 300.1. An empty code counts as
    /// a wrong one.
    /// </summary>
    [Theory]
    [InlineData(300, "123456", 0)]
    [InlineData(300.1, "123456", AccountState.ExpiredCodeCode)]
    [InlineData(1, "654321", AccountState.WrongCodeCode)]
    [InlineData(1, "", AccountState.WrongCodeCode)]
    public void Expired_and_wrong_codes_get_their_own_codes(double at, string code, int expected)
    {
        _state.SendCode(Phone, 0);
        Assert.Equal(expected, _state.LoginPhone(Phone, code, at).Code);
    }

    [Fact]
    public void Five_wrong_tries_void_the_code()
    {
        _state.SendCode(Phone, 0);
        // Each of these tries, the last included, is answered as wrong; only the next one finds
        // the code gone, even though it is right.
        for (var i = 0; i < AccountState.MaxWrongTries; i++) Assert.Equal(AccountState.WrongCodeCode, _state.LoginPhone(Phone, "000000", 1).Code);
        Assert.Equal(AccountState.NoCodeCode, _state.LoginPhone(Phone, "123456", 2).Code);
        Assert.Null(_state.CodeFor(Phone));
    }

    /// <summary>
    /// The cases are ten digits, eleven digits starting with 12, and letters.
    /// </summary>
    [Theory]
    [InlineData("1381234567")]
    [InlineData("12812345678")]
    [InlineData("abc")]
    public void A_bad_number_gets_no_code(string phone) =>
        Assert.Equal((AccountState.BadPhoneCode, AccountState.BadPhoneMsg, (string?)null), _state.SendCode(phone, 0));

    [Fact]
    public void Only_live_issued_access_tokens_log_in()
    {
        _state.SendCode(Phone, 0);
        var token = _state.LoginPhone(Phone, "123456", 0).AccessToken!;
        var record = new DovrineLoginRecord(null, "", "{}", 1);
        Assert.Equal(AccountState.BadTokenCode, _state.DovrineLogin("made-up", 1, record).Code);
        // The token was issued at second 0, so this is one second past its lifetime.
        Assert.Equal(AccountState.BadTokenCode, _state.DovrineLogin(token, AccountState.AccessTokenLifetimeSeconds + 1, record).Code);
        // Refused logins leave no record.
        Assert.Empty(_state.Logins);
    }

    [Fact]
    public void Random_codes_have_six_digits_and_ids_are_stable_per_number()
    {
        // Without FixedCode the code is random, so only its form can be checked.
        var state = new AccountState();
        Assert.Matches("^[0-9]{6}$", state.SendCode(Phone, 0).Issued!);
        Assert.Equal(AccountState.StableId(Phone, "uid"), AccountState.StableId(Phone, "uid"));
        Assert.NotEqual(AccountState.StableId(Phone, "uid"), AccountState.StableId("13900000000", "uid"));
    }

    /// <summary>
    /// What is masked depends on the endpoint: code for the phone login, accessToken for the other
    /// login, and nothing for GameConfig. A body that is not JSON is replaced by its length, here
    /// 11 for "code=123456", so nothing of it is kept.
    /// </summary>
    [Theory]
    [InlineData(ServiceEndpoint.LoginPhone, "{\"phone\":\"1\",\"code\":\"123456\"}", "{\"phone\":\"1\",\"code\":\"***\"}")]
    [InlineData(ServiceEndpoint.DovrineLogin, "{\"accessToken\":\"abc\",\"channel\":1}", "{\"accessToken\":\"***\",\"channel\":1}")]
    [InlineData(ServiceEndpoint.LoginPhone, "code=123456", "(not JSON, 11 characters)")]
    [InlineData(ServiceEndpoint.GameConfig, "{\"code\":\"1\"}", "{\"code\":\"1\"}")]
    public void Recorded_bodies_carry_no_code_or_token(ServiceEndpoint endpoint, string body, string recorded) =>
        Assert.Equal(recorded, AccountEndpoints.Redact(endpoint, body));
}
