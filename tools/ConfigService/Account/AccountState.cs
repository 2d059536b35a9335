using System.Security.Cryptography;
using System.Text.RegularExpressions;

namespace ConfigService.Account;

/// <summary>
/// The account side of the local service: text-message codes per phone number (six digits, valid
/// <see cref="CodeLifetimeSeconds"/>, at most one per number per <see cref="ResendSeconds"/>, single use, void after
/// <see cref="MaxWrongTries"/> wrong tries), access tokens and game tokens it issued, and the per-number account
/// ids, which are stable for a number across runs. Times come from the service's clock (seconds). Safe to use from
/// any thread.
/// </summary>
public sealed class AccountState
{
    public const double CodeLifetimeSeconds = 300;
    public const double ResendSeconds = 60;
    public const int MaxWrongTries = 5;
    public const double AccessTokenLifetimeSeconds = 7200;
    public const double GameTokenLifetimeSeconds = 86400;

    public const int BadPhoneCode = 1001;
    public const int TooFrequentCode = 1002;
    public const int WrongCodeCode = 1003;
    public const int ExpiredCodeCode = 1004;
    public const int NoCodeCode = 1005;
    public const int BadTokenCode = 2001;

    public const string BadPhoneMsg = "手机号格式错误";
    public const string TooFrequentMsg = "发送过于频繁";
    public const string WrongCodeMsg = "验证码错误";
    public const string ExpiredCodeMsg = "验证码已过期";
    public const string NoCodeMsg = "验证码无效，请重新获取";
    public const string BadTokenMsg = "登录凭证无效";

    private static readonly Regex PhonePattern = new(@"^1[3456789]\d{9}$");

    private readonly object _gate = new();
    private readonly Dictionary<string, IssuedCode> _codes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IssuedToken> _accessTokens = new(StringComparer.Ordinal);
    private readonly Dictionary<string, IssuedToken> _gameTokens = new(StringComparer.Ordinal);
    private readonly List<DovrineLoginRecord> _logins = new();

    /// <summary>When set, every code issued is this text instead of a random one (scripted runs).</summary>
    public string? FixedCode { get; set; }

    /// <summary>The code last issued to <paramref name="phone"/> and still usable, or null.</summary>
    public string? CodeFor(string phone)
    {
        lock (_gate) return _codes.TryGetValue(phone, out var c) && !c.Void ? c.Code : null;
    }

    /// <summary>What each accepted platform login carried, in arrival order.</summary>
    public IReadOnlyList<DovrineLoginRecord> Logins
    {
        get
        {
            lock (_gate) return _logins.ToArray();
        }
    }

    public static bool IsPhone(string phone) => PhonePattern.IsMatch(phone);

    /// <summary>The masked form of a number for the console and the mall page: first 3, "****", last 4.</summary>
    public static string Mask(string phone) => phone.Length == 11 ? phone[..3] + "****" + phone[7..] : "***";

    /// <summary>Issues a code; (0, "", code) or an error code with its message.</summary>
    public (int Code, string Msg, string? Issued) SendCode(string phone, double now)
    {
        if (!IsPhone(phone)) return (BadPhoneCode, BadPhoneMsg, null);
        lock (_gate)
        {
            if (_codes.TryGetValue(phone, out var last) && now - last.IssuedAt < ResendSeconds) return (TooFrequentCode, TooFrequentMsg, null);
            var code = FixedCode ?? RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
            _codes[phone] = new IssuedCode(code, now);
            return (0, "", code);
        }
    }

    /// <summary>Checks and spends a code; on success issues an access token.</summary>
    public (int Code, string Msg, string? AccessToken) LoginPhone(string phone, string code, double now)
    {
        if (!IsPhone(phone)) return (BadPhoneCode, BadPhoneMsg, null);
        lock (_gate)
        {
            if (!_codes.TryGetValue(phone, out var issued) || issued.Void) return (NoCodeCode, NoCodeMsg, null);
            if (now - issued.IssuedAt > CodeLifetimeSeconds) return (ExpiredCodeCode, ExpiredCodeMsg, null);
            if (!CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(issued.Code), System.Text.Encoding.UTF8.GetBytes(code ?? "")))
            {
                issued.WrongTries++;
                if (issued.WrongTries >= MaxWrongTries) issued.Void = true;
                return (WrongCodeCode, WrongCodeMsg, null);
            }
            issued.Void = true;
            var token = NewToken();
            _accessTokens[token] = new IssuedToken(phone, now + AccessTokenLifetimeSeconds);
            return (0, "", token);
        }
    }

    /// <summary>Exchanges a live access token for a game token; the phone number on success.</summary>
    public (int Code, string Msg, string? Phone, string? GameToken) DovrineLogin(string accessToken, double now, DovrineLoginRecord record)
    {
        lock (_gate)
        {
            if (!_accessTokens.TryGetValue(accessToken, out var issued) || now > issued.ExpiresAt) return (BadTokenCode, BadTokenMsg, null, null);
            var token = NewToken();
            _gameTokens[token] = new IssuedToken(issued.Phone, now + GameTokenLifetimeSeconds);
            _logins.Add(record with { Phone = issued.Phone });
            return (0, "", issued.Phone, token);
        }
    }

    /// <summary>The phone number of a live game token, or null.</summary>
    public string? PhoneOfGameToken(string token, double now)
    {
        lock (_gate) return _gameTokens.TryGetValue(token, out var t) && now <= t.ExpiresAt ? t.Phone : null;
    }

    /// <summary>A stable id for <paramref name="phone"/> in one of several id spaces (<paramref name="salt"/>).</summary>
    public static long StableId(string phone, string salt)
    {
        var hash = SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(salt + ":" + phone));
        return 10_000_000 + (long)(BitConverter.ToUInt64(hash, 0) % 90_000_000UL);
    }

    private static string NewToken() => Convert.ToHexString(RandomNumberGenerator.GetBytes(24)).ToLowerInvariant();

    private sealed class IssuedCode(string code, double issuedAt)
    {
        public string Code { get; } = code;
        public double IssuedAt { get; } = issuedAt;
        public int WrongTries { get; set; }
        public bool Void { get; set; }
    }

    private sealed record IssuedToken(string Phone, double ExpiresAt);
}
