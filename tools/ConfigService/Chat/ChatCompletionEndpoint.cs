using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace ConfigService.Chat;

/// <summary>
/// The chat-completion endpoint of a local run, "POST /v1/text/chatcompletion_v2?GroupId=…": it checks the bearer
/// token (401 with an error body otherwise), the group id (digits) and the body (a JSON object with a "model" text
/// and a "messages" array of objects with "role", "name" and "content" texts; 400 with the reason otherwise), and
/// answers {"choices":[{"message":{"role":"assistant","content":…}}]} with a short reply in Chinese that echoes
/// the last player message (cut at <see cref="MaxEcho"/> characters). The token it expects is the deployment
/// setting the client sends (environment variable <see cref="TokenEnvironment"/>, else <see cref="DefaultToken"/>),
/// and tests may set <see cref="ExpectedToken"/>. Faults are queued with <see cref="FailNext"/>. Handled on the
/// server's worker threads; the members are safe to use from any thread.
/// </summary>
public sealed class ChatCompletionEndpoint
{
    public const string Path = "/v1/text/chatcompletion_v2";

    /// <summary>The environment variable of the token setting, as the client's deployment settings name it.</summary>
    public const string TokenEnvironment = "LARKDALE_AICHATAPIKEY";

    /// <summary>The token of a local run when the environment gives none; the client's built-in configuration has the same.</summary>
    public const string DefaultToken = "local-dev-token";

    /// <summary>The longest part of the player's message the reply repeats.</summary>
    public const int MaxEcho = 200;

    private readonly object _gate = new();
    private readonly Queue<ChatFault> _faults = new();
    private string _expectedToken = Environment.GetEnvironmentVariable(TokenEnvironment) is { Length: > 0 } token ? token : DefaultToken;

    /// <summary>The bearer token a request must carry.</summary>
    public string ExpectedToken
    {
        get { lock (_gate) return _expectedToken; }
        set { lock (_gate) _expectedToken = value ?? ""; }
    }

    /// <summary>How long a <see cref="ChatFault.Slow"/> answer waits.</summary>
    public TimeSpan SlowDelay { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Spoils the next <paramref name="count"/> answers.</summary>
    public void FailNext(ChatFault fault, int count = 1)
    {
        lock (_gate)
            for (var i = 0; i < count; i++) _faults.Enqueue(fault);
    }

    internal void Map(WebApplication app, LocalConfigService service) =>
        app.MapPost(Path, (HttpContext http) => service.Serve(http, ServiceEndpoint.ChatCompletion, () => Answer(http)));

    private IResult Answer(HttpContext http)
    {
        ChatFault? fault;
        lock (_gate) fault = _faults.Count > 0 ? _faults.Dequeue() : null;
        switch (fault)
        {
            case ChatFault.ServerError:
                return Results.Text("injected failure", statusCode: 500);
            case ChatFault.Unauthorized:
                return Unauthorized();
            case ChatFault.MissingChoices:
                return Json(new JsonObject { ["id"] = "local", ["base_resp"] = new JsonObject { ["status_code"] = 1027, ["status_msg"] = "output sensitive" } });
            case ChatFault.InvalidJson:
                return Results.Text("{\"choices\": <not json", "application/json");
        }
        var auth = http.Request.Headers.Authorization.ToString();
        if (auth != "Bearer " + ExpectedToken) return Unauthorized();
        var group = http.Request.Query["GroupId"].ToString();
        if (group.Length == 0 || group.Length > 32 || !group.All(char.IsAsciiDigit))
            return Results.Text("GroupId must be a number", statusCode: 400);
        var record = (RecordedRequest)http.Items[typeof(RecordedRequest)]!;
        var problem = Check(record.Body, out var lastUser);
        if (problem != null) return Results.Text(problem, statusCode: 400);
        var answer = Json(new JsonObject
        {
            ["choices"] = new JsonArray(new JsonObject { ["message"] = new JsonObject { ["role"] = "assistant", ["content"] = Reply(lastUser) } }),
        });
        return fault == ChatFault.Slow ? new Delayed(answer, SlowDelay) : answer;
    }

    /// <summary>Null when the body has the shape of a chat request, else why not; the last player message comes out.</summary>
    private static string? Check(string body, out string? lastUser)
    {
        lastUser = null;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(body);
        }
        catch (JsonException ex)
        {
            return "the body is not JSON: " + ex.Message;
        }
        if (root is not JsonObject request) return "the body is not a JSON object";
        if (request["model"] is not JsonValue model || !model.TryGetValue<string>(out _)) return "\"model\" must be a text";
        if (request["messages"] is not JsonArray messages) return "\"messages\" must be an array";
        foreach (var node in messages)
        {
            if (node is not JsonObject m) return "every message must be an object";
            foreach (var key in new[] { "role", "name", "content" })
                if (m[key] is not JsonValue v || !v.TryGetValue<string>(out _)) return $"every message needs a \"{key}\" text";
            if ((string?)m["role"] == "user") lastUser = (string?)m["content"];
        }
        return null;
    }

    private static string Reply(string? lastUser)
    {
        var said = (lastUser ?? "").Trim();
        if (said.Length == 0) return "守护者，你什么都没说呀～（歪头看着你）";
        if (said.Length > MaxEcho) said = said[..MaxEcho];
        return $"守护者，你说的是「{said}」吗？晴岚记住啦！（开心地挥手）";
    }

    private static IResult Unauthorized() =>
        Results.Json(new JsonObject { ["base_resp"] = new JsonObject { ["status_code"] = 1004, ["status_msg"] = "authorized_error: invalid api key" } }, statusCode: 401);

    private static IResult Json(JsonObject body) => Results.Text(body.ToJsonString(), "application/json; charset=utf-8");

    /// <summary>An answer sent after a wait.</summary>
    private sealed class Delayed(IResult inner, TimeSpan delay) : IResult
    {
        public async Task ExecuteAsync(HttpContext httpContext)
        {
            try
            {
                await Task.Delay(delay, httpContext.RequestAborted);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            await inner.ExecuteAsync(httpContext);
        }
    }
}
