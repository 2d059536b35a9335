using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace ConfigService.Account;

/// <summary>
/// The account endpoints of the local service under the configuration answer's "sdkLogin" ("/sdk") and "login"
/// ("/acc") prefixes: send code, phone login and platform login, with real checks (headers, body shape, codes and
/// tokens of <see cref="AccountState"/>). A malformed request is a 400 with the reason; a refused one is a 200 whose
/// result code is not 0. Codes and tokens are blanked in the recorded request bodies.
/// </summary>
internal static class AccountEndpoints
{
    public static void Map(IEndpointRouteBuilder app, LocalConfigService service)
    {
        app.MapPost(LocalConfigService.SendCodePath, (HttpContext http) =>
            service.Serve(http, ServiceEndpoint.SendCode, () => Answer(http, service, SendCode)));
        app.MapPost(LocalConfigService.LoginPhonePath, (HttpContext http) =>
            service.Serve(http, ServiceEndpoint.LoginPhone, () => Answer(http, service, LoginPhone)));
        app.MapPost(LocalConfigService.DovrineLoginPath, (HttpContext http) =>
            service.Serve(http, ServiceEndpoint.DovrineLogin, () => Answer(http, service, DovrineLogin)));
    }

    public static bool IsAccountEndpoint(ServiceEndpoint endpoint) =>
        endpoint is ServiceEndpoint.SendCode or ServiceEndpoint.LoginPhone or ServiceEndpoint.DovrineLogin;

    /// <summary>The body as it is recorded: the code and token values replaced by "***"; a body that is not JSON by its size.</summary>
    public static string Redact(ServiceEndpoint endpoint, string body)
    {
        if (!IsAccountEndpoint(endpoint)) return body;
        try
        {
            if (JsonNode.Parse(body) is not JsonObject obj) return $"(not a JSON object, {body.Length} characters)";
            foreach (var key in new[] { "code", "accessToken", "refreshToken", "token" })
                if (obj.ContainsKey(key)) obj[key] = "***";
            return obj.ToJsonString();
        }
        catch (JsonException)
        {
            return $"(not JSON, {body.Length} characters)";
        }
    }

    private static IResult Answer(HttpContext http, LocalConfigService service, Func<HttpContext, LocalConfigService, JsonObject, JsonObject> handle)
    {
        var record = (RecordedRequest)http.Items[typeof(RecordedRequest)]!;
        var type = record.Header("Content-Type");
        if (type == null || !type.Split(';')[0].Trim().Equals("application/json", StringComparison.OrdinalIgnoreCase))
            return Results.Text("Content-Type must be application/json", statusCode: 400);
        if (string.IsNullOrEmpty(record.Header("X-Device-Id"))) return Results.Text("X-Device-Id is missing", statusCode: 400);
        JsonObject body;
        try
        {
            if (JsonNode.Parse(record.Body) is not JsonObject obj) return Results.Text("body is not a JSON object", statusCode: 400);
            body = obj;
        }
        catch (JsonException ex)
        {
            return Results.Text("body is not JSON: " + ex.Message, statusCode: 400);
        }
        try
        {
            return LocalConfigService.Json(handle(http, service, body));
        }
        catch (BadShapeException ex)
        {
            return Results.Text(ex.Message, statusCode: 400);
        }
    }

    private static JsonObject SendCode(HttpContext http, LocalConfigService service, JsonObject body)
    {
        var phone = Text(body, "phone");
        var (code, msg, issued) = service.Accounts.SendCode(phone, service.Now);
        if (issued != null) service.Announce?.Invoke($"短信验证码 {AccountState.Mask(phone)}: {issued}");
        return new JsonObject { ["codes"] = Codes(code, msg) };
    }

    private static JsonObject LoginPhone(HttpContext http, LocalConfigService service, JsonObject body)
    {
        var phone = Text(body, "phone");
        var code = Text(body, "code");
        Text(body, "distinctId");
        Object(body, "device");
        Number(body, "channel");
        var (result, msg, token) = service.Accounts.LoginPhone(phone, code, service.Now);
        var answer = new JsonObject { ["codes"] = Codes(result, msg) };
        if (token == null) return answer;
        answer["tokenInfo"] = new JsonObject
        {
            ["accessToken"] = token,
            ["expiry"] = (int)AccountState.AccessTokenLifetimeSeconds,
            ["refreshToken"] = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(24)).ToLowerInvariant(),
        };
        answer["isNew"] = false;
        answer["isRealName"] = true;
        answer["isAdult"] = true;
        return answer;
    }

    private static JsonObject DovrineLogin(HttpContext http, LocalConfigService service, JsonObject body)
    {
        var device = Object(body, "device");
        Text(body, "version");
        var accessToken = Text(body, "accessToken");
        var distinctId = Text(body, "distinctId");
        var channel = Number(body, "channel");
        Text(body, "serverId");
        var pkgTag = http.Request.Headers.TryGetValue("pkg_tag", out var tag) ? tag.ToString() : null;
        var (result, msg, phone, gameToken) = service.Accounts.DovrineLogin(accessToken, service.Now,
            new DovrineLoginRecord(pkgTag, distinctId, device.ToJsonString(), channel));
        var answer = new JsonObject { ["codes"] = Codes(result, msg) };
        if (phone == null) return answer;
        answer["token"] = gameToken;
        answer["uid"] = AccountState.StableId(phone, "uid");
        answer["switches"] = new JsonObject { ["openDebug"] = false, ["openClientLog"] = false, ["openDevLogin"] = false, ["openClearAbVersion"] = false, ["allowLoginType"] = new JsonArray(1) };
        answer["isCreateRole"] = false;
        answer["dynamicPasswd"] = Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)).ToLowerInvariant();
        answer["manorId"] = AccountState.StableId(phone, "manor");
        answer["imUid"] = "im" + AccountState.StableId(phone, "im").ToString(CultureInfo.InvariantCulture);
        answer["createdAt"] = 1_700_000_000_000L + AccountState.StableId(phone, "created");
        return answer;
    }

    private static JsonObject Codes(int code, string msg) => new() { ["code"] = code, ["msg"] = msg, ["tt"] = 0, ["traceId"] = "" };

    private static string Text(JsonObject body, string key) =>
        body[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new BadShapeException(key + " must be a string");

    private static int Number(JsonObject body, string key) =>
        body[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<int>(out var n) ? n : throw new BadShapeException(key + " must be a number");

    private static JsonObject Object(JsonObject body, string key) =>
        body[key] as JsonObject ?? throw new BadShapeException(key + " must be an object");

    private sealed class BadShapeException(string message) : Exception(message);
}
