using System.Text;
using Client.Framework;
using Client.Tests.Scripts.Framework.UI.Forms;
using ConfigService;
using ConfigService.Chat;
using Engine.Input;
using Engine.IO;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Client.Tests.Scripts.Framework.UI.AI;

/// <summary>The assistant form against the local service in-process on a free port, with the built-in templates.</summary>
public sealed class AIAsistantFormTests : FormTestBase
{
    private const string Token = "test-token-123";
    private const string GroupId = "1234567890123456789";
    private readonly LocalConfigService _service;
    private readonly SceneObject _joysticks;

    public AIAsistantFormTests()
    {
        _service = LocalConfigService.Start();
        _service.Chat.ExpectedToken = Token;
        var resources = Path.Combine(PersistentData, "BuiltIn");
        Directory.CreateDirectory(resources);
        File.WriteAllText(Path.Combine(resources, "GameConfig.json"), $$"""{ "AIChatGroupId": "{{GroupId}}", "AIChatApiKey": "{{Token}}" }""");
        BuiltinResources.AddRoot(resources);
        GameConfig.GetInstance().versionFireUrl = _service.BaseUrl + LocalConfigService.VersionPath;
        _joysticks = new SceneObject("Inputs_Joysticks");
    }

    protected override void TearDown()
    {
        _service.Dispose();
        base.TearDown();
    }

    private AIAsistantForm Open()
    {
        var opener = Boot.AddComponent<AIAsistant>();
        opener.OpenForm();
        Assert.NotNull(opener.m_uiForm);
        Frames(2);
        return opener.m_uiForm!.GetComponent<AIAsistantForm>()!;
    }

    private void Type(AIAsistantForm form, string text) => form.input!.text = text;

    private void PressReturn()
    {
        Loop.Input.SetKey(KeyCode.Return, true);
        Frame();
        Loop.Input.SetKey(KeyCode.Return, false);
        Frame();
    }

    /// <summary>Runs frames until every request sent is answered and handled (bounded by frames).</summary>
    private void Settle()
    {
        var idle = 0;
        for (var i = 0; i < 2_000_000 && idle < 5; i++)
        {
            Frame();
            idle = Engine.Net.WebRequest.InFlightCount == 0 && _service.RequestsTo(ServiceEndpoint.ChatCompletion).Count >= _sent ? idle + 1 : 0;
            if (idle == 0) Thread.Yield();
        }
    }

    private int _sent;

    private void Send(AIAsistantForm form)
    {
        _sent++;
        form.SendMessage();
    }

    private static string[] Bubbles(AIAsistantForm form) =>
        Enumerable.Range(0, form.chatList!.ChildCount).Select(i => form.chatList.GetChild(i).Find("bg/Content")!.SceneObject.GetComponent<Text>()!.text).ToArray();

    [Fact]
    public void Opening_hides_the_joysticks_and_a_message_gets_the_guides_reply_from_the_service()
    {
        var form = Open();
        Assert.False(_joysticks.ActiveSelf);
        Type(form, "你好");
        _sent++;
        PressReturn();
        Settle();

        var request = Assert.Single(_service.RequestsTo(ServiceEndpoint.ChatCompletion));
        Assert.Equal("/v1/text/chatcompletion_v2", request.Path);
        // The service keeps headers with the token masked; the reply below shows the token passed its check.
        Assert.Equal("***", request.Header("Authorization"));
        var persona = Engine.Json.JsonMapper.ToJson(AIAsistantForm.Persona, unescapedUnicode: true);
        Assert.Equal("{\"model\":\"abab6.5t-chat\",\"max_tokens\":1024,\"messages\":[{\"role\":\"system\",\"name\":\"晴岚\",\"content\":" + persona +
                     "},{\"role\":\"user\",\"name\":\"守护者\",\"content\":\"你好\"}],\"temperature\":0.9,\"top_p\":0.95}", request.Body);
        Assert.EndsWith("?GroupId=" + GroupId, form.url);

        Assert.Equal(new[] { "你好", "守护者，你说的是「你好」吗？晴岚记住啦！（开心地挥手）" }, Bubbles(form));
        Assert.Equal(new[] { "system", "user", "asistant" }, form.messages.Select(m => m["role"]));
        Assert.Equal(new[] { "role", "name", "content" }, form.messages[2].Keys);
        var botBubble = form.chatList!.GetChild(1).SceneObject;
        Assert.Equal(TextAnchor.UpperLeft, botBubble.GetComponent<HorizontalLayoutGroup>()!.childAlignment);
        Assert.Equal(AIAsistantForm.BotSprite, botBubble.GetComponentInChildren<Image>()!.sprite!.Name);
        Assert.Equal(TextAnchor.UpperRight, form.chatList.GetChild(0).SceneObject.GetComponent<HorizontalLayoutGroup>()!.childAlignment);
        Assert.False(botBubble.Transform.Find("bg/Content")!.SceneObject.GetComponent<Text>()!.supportRichText);
        Assert.Equal("", form.input!.text);
    }

    [Theory]
    [InlineData("token")]
    [InlineData(nameof(ChatFault.Unauthorized))]
    [InlineData(nameof(ChatFault.MissingChoices))]
    [InlineData(nameof(ChatFault.ServerError))]
    [InlineData(nameof(ChatFault.InvalidJson))]
    public void A_failed_request_or_an_error_answer_is_logged_adds_nothing_and_the_form_goes_on(string fault)
    {
        var form = Open();
        if (fault == "token") _service.Chat.ExpectedToken = "another";
        else _service.Chat.FailNext(Enum.Parse<ChatFault>(fault));
        Type(form, "在吗");
        Send(form);
        Settle();
        Assert.Equal(new[] { "在吗" }, Bubbles(form));
        Assert.DoesNotContain(form.messages, m => m["role"] == "asistant");
        var errors = Sink.Texts(LogKind.Error).ToArray();
        Assert.Contains(errors, e => e.StartsWith("AIAsistantForm:"));
        Assert.DoesNotContain(Sink.Entries, e => e.Text.Contains(Token) || e.Text.Contains("Authorization"));

        _service.Chat.ExpectedToken = Token;
        Type(form, "再试一次");
        Send(form);
        Settle();
        Assert.Equal(3, Bubbles(form).Length);
    }

    [Fact]
    public void The_history_line_is_utf8_without_bom_with_an_iso_time_and_clearing_drops_the_persona()
    {
        var form = Open();
        Type(form, "记住我");
        Send(form);
        Settle();
        form.ClearHistory();
        Frame();
        Assert.Empty(form.messages);
        Assert.Equal(0, form.chatList!.ChildCount);

        Type(form, "新的开始");
        Send(form);
        Settle();
        var second = _service.RequestsTo(ServiceEndpoint.ChatCompletion)[^1];
        Assert.Contains("\"messages\":[{\"role\":\"user\",\"name\":\"守护者\",\"content\":\"新的开始\"}]", second.Body);

        SceneObject.DestroyNow(form.SceneObject);
        var path = Path.Combine(PersistentData, "Resources", "Prefab", "AI", "Log", "ChatHistory.json");
        var bytes = File.ReadAllBytes(path);
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF);
        var lines = Encoding.UTF8.GetString(bytes).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^\{""time"":""\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{7}[+-]\d\d:\d\d"",""history"":\[\{""role"":""system"",""name"":""晴岚""", lines[0]);
        Assert.Contains("{\"role\":\"asistant\",\"name\":\"晴岚\",\"content\":\"守护者，你说的是「记住我」", lines[0]);
        Assert.StartsWith("{\"time\":", lines[1]);
        Assert.Contains("\"history\":[{\"role\":\"user\",\"name\":\"守护者\",\"content\":\"新的开始\"}", lines[1]);
    }

    [Fact]
    public void Two_quick_returns_send_twice_the_second_time_empty_and_a_late_reply_is_dropped()
    {
        var form = Open();
        Type(form, "快");
        Loop.Input.SetKey(KeyCode.Return, true);
        Frame();
        Loop.Input.SetKey(KeyCode.Return, false);
        Frame();
        Loop.Input.SetKey(KeyCode.Return, true);
        Frame();
        Loop.Input.SetKey(KeyCode.Return, false);
        _sent += 2;
        Settle();
        var requests = _service.RequestsTo(ServiceEndpoint.ChatCompletion);
        Assert.Equal(2, requests.Count);
        // The two requests run side by side and may arrive in either order.
        Assert.Single(requests, r => r.Body.EndsWith("{\"role\":\"user\",\"name\":\"守护者\",\"content\":\"\"}],\"temperature\":0.9,\"top_p\":0.95}"));
        Assert.Single(requests, r => r.Body.EndsWith("{\"role\":\"user\",\"name\":\"守护者\",\"content\":\"快\"}],\"temperature\":0.9,\"top_p\":0.95}"));
        Assert.Equal(new[] { "快" }, Bubbles(form).Where(b => !b.StartsWith("守护者")));

        _service.Chat.SlowDelay = TimeSpan.FromMilliseconds(300);
        _service.Chat.FailNext(ChatFault.Slow);
        Type(form, "慢");
        form.SendMessage();
        Frame();
        SceneObject.DestroyNow(form.SceneObject);
        Settle();
        Assert.DoesNotContain(Sink.Entries, e => e.Kind == LogKind.Exception);
    }

    [Theory]
    [InlineData(23, true)]
    [InlineData(24, false)]
    public void Messages_under_24_characters_get_a_bubble_fitted_to_their_width(int length, bool fitted)
    {
        var form = Open();
        form.createOneChatContent(new string('字', length), "USER");
        var fitter = form.chatList!.GetChild(0).Find("bg/Content")!.SceneObject.GetComponent<ContentSizeFitter>()!;
        Assert.Equal(fitted ? FitMode.PreferredSize : FitMode.Unconstrained, fitter.horizontalFit);
        Assert.Equal(AIAsistantForm.UserSprite, form.chatList.GetChild(0).SceneObject.GetComponentInChildren<Image>()!.sprite!.Name);
        form.createOneChatContent("   ", "BOT");
        Assert.Equal(1, form.chatList.ChildCount);
    }

    [Fact]
    public void Closing_shows_the_joysticks_again_and_the_next_opening_finds_the_conversation()
    {
        var form = Open();
        var manager = SceneObject.Find("UIManager") ?? new SceneObject("UIManager");
        _joysticks.Transform.SetParent(manager.Transform);
        Type(form, "第一句");
        Send(form);
        Settle();
        form.CloseForm();
        Assert.True(_joysticks.ActiveSelf);
        Assert.False(form.SceneObject.ActiveSelf);
        var opener = Boot.GetComponent<AIAsistant>()!;
        opener.OpenForm();
        Frame();
        Assert.False(_joysticks.ActiveSelf);
        Assert.Same(form, opener.m_uiForm!.GetComponent<AIAsistantForm>());
        Assert.True(form.SceneObject.ActiveInHierarchy);
        Assert.Equal(2, Bubbles(form).Length);
    }
}
