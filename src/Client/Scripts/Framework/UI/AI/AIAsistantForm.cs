using System.Collections;
using System.Text;
using System.Text.Json;
using Engine.Input;
using Engine.IO;
using Engine.Json;
using Engine.Logging;
using Engine.Net;
using Engine.Rendering;
using Engine.Scene;
using Engine.Templates;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// The assistant chat form: the player talks to the guide 晴岚, played by a chat-completion service. The
/// conversation is a list of role-tagged messages that starts with a persona instruction; every player message
/// (Return or the send button) sends the whole list, and each reply is appended and shown as a bubble. The service
/// address, group id and bearer token are deployment settings (<see cref="HostSetting"/>, <see cref="GroupIdSetting"/>,
/// <see cref="ApiKeySetting"/>); with no host set, the local configuration service of the run answers. A failed
/// request or an error answer is logged (never the token or the headers), adds nothing and leaves the form working; a
/// reply that arrives after the form is gone is dropped. When the form object is destroyed, and on
/// <see cref="ClearHistory"/>, the conversation is appended as one line to the history file under the persistent
/// data folder; a failed write is logged. Replies are shown with rich text off. Main thread; requests run as step
/// routines and resume on a later frame.
/// </summary>
public class AIAsistantForm : Component
{
    public const string HostSetting = "AIChatHost";
    public const string GroupIdSetting = "AIChatGroupId";
    public const string ApiKeySetting = "AIChatApiKey";
    public const string ChatPath = "/v1/text/chatcompletion_v2";
    public const string BotName = "晴岚";
    public const string UserName = "守护者";
    public const string BotSprite = "Prefab/AI/cwzyfz_tag_01 1";
    public const string UserSprite = "Prefab/AI/cwzyfz_tag_02";

    /// <summary>Messages shorter than this many characters get a bubble fitted to their width.</summary>
    public const int FitWidthBelow = 24;

    /// <summary>The largest reply kept in memory.</summary>
    public const long MaxReplyBytes = 1024 * 1024;

    /// <summary>The persona instruction that opens every conversation.</summary>
    public const string Persona =
        "你将扮演晴岚，守护者在云雀谷遇到的第一位向导，也是会长久陪伴守护者的伙伴，要让大多数人一见面就喜欢上你。" +
        "请只以晴岚的身份说话。晴岚是一个开朗、元气满满的女孩，是伙伴们中间的小太阳，好像从来没有什么难过的事能找上她。" +
        "她称呼玩家为\"守护者\"，说完话后可以在全角括号里描述自己的动作。" +
        "她用自己的语气回答，根据守护者说的话想象当时的场景，主动找话题，关心身边的人和伙伴们过得开不开心，" +
        "希望云雀谷的每一个人都有伙伴相伴，每一个伙伴都能找到自己的守护者。" +
        "示例台词：" +
        "\"守护者，你来啦！不管什么时候见到你，晴岚都很开心哦！（挥手）\"" +
        "\"没事的没事的，有晴岚在呢。（轻轻拍拍你的头）\"" +
        "\"遇到什么麻烦了吗？交给晴岚，一定帮你解决！（拍拍胸口）\"" +
        "\"守护者守护者！天枢裂隙打开了，好多新伙伴来到了云雀谷，连米莉莉都应付不过来啦！我们一起去月汐渡口看看吧！（拉起你的手）\"" +
        "\"哇，这个新朋友也太可爱了吧！（眼睛亮晶晶）\"" +
        "\"我叫晴岚，晴天的晴，山岚的岚，以后请多多关照啦！（鞠躬）\"";

    public string jsonPath = "/Resources/Prefab/AI/Log";
    public string jsonFileName = "ChatHistory.json";
    public string oneChatPath = "Prefab/AI/OneChat";
    public string group_id = "";
    public string api_key = "";
    public string url = "";
    public Transform? chatList;
    public Dictionary<string, object> payload = new();
    public Dictionary<string, string> reply_constraints = new();
    public Dictionary<string, string> bot_setting_content = new();
    public List<Dictionary<string, string>> bot_setting = new();
    public List<Dictionary<string, string>> messages = new();
    public SceneObject? inputField;
    public InputField? input;
    public string userInputText = "";
    public SceneTemplate? oneChatTemplate;

    /// <summary>Where the history file lives: the persistent data folder + <see cref="jsonPath"/> + "/" + <see cref="jsonFileName"/>.</summary>
    public string HistoryFilePath => AppPaths.PersistentData + jsonPath + "/" + jsonFileName;

    protected override void OnFirstFrame()
    {
        inputField = Transform.Find("Content/BottomUI/InputField (Text)")?.SceneObject;
        input = inputField?.GetComponent<InputField>();
        oneChatTemplate = TemplateLibrary.Load(oneChatPath);
        chatList = Transform.Find("Content/MiddleUI/Scroll View/Viewport/Content");
        RegisterSprites();
        group_id = DeploymentSettings.Get(GroupIdSetting, "");
        api_key = DeploymentSettings.Get(ApiKeySetting, "");
        url = ServiceHost() + ChatPath + "?GroupId=" + group_id;
        bot_setting_content = new Dictionary<string, string> { ["bot_name"] = BotName, ["content"] = Persona };
        bot_setting = new List<Dictionary<string, string>> { bot_setting_content };
        messages.Add(Entry("system", BotName, Persona));
        payload = new Dictionary<string, object>
        {
            ["model"] = "abab6.5t-chat",
            ["max_tokens"] = 1024,
            ["messages"] = messages,
            ["temperature"] = 0.9,
            ["top_p"] = 0.95,
        };
    }

    protected override void OnUpdate()
    {
        if (Loop.Input.GetKeyDown(KeyCode.Return)) SendMessage();
    }

    protected override void OnDestroyed() => SaveJsonFile();

    /// <summary>Takes the input field's text (bound to its changes).</summary>
    public void SetUserInputContent() => userInputText = input?.text ?? "";

    /// <summary>Sends the typed text with the whole conversation (even when it is empty), shows the player's bubble and clears the field.</summary>
    public void SendMessage()
    {
        var text = userInputText;
        messages.Add(Entry("user", UserName, text));
        payload["messages"] = messages;
        var json = JsonMapper.ToJson(payload, unescapedUnicode: true);
        StartRoutine(Request(json));
        createOneChatContent(text, "USER");
        if (input != null) input.text = "";
    }

    /// <summary>Lays the chat list out now and scrolls it to the bottom.</summary>
    public void RefreshChatList()
    {
        var rect = chatList?.SceneObject.GetComponent<RectTransform>();
        if (rect == null) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        var scroll = chatList!.SceneObject.GetComponentInParent<ScrollRect>();
        if (scroll != null) scroll.verticalNormalizedPosition = 0f;
    }

    /// <summary>Appends the conversation as one line ("time", "history") to the history file; nothing when it is empty.</summary>
    public void SaveJsonFile()
    {
        if (messages.Count == 0) return;
        var line = JsonMapper.ToJson(new Dictionary<string, object> { ["time"] = DateTime.Now, ["history"] = messages }, unescapedUnicode: true) + "\n";
        var path = HistoryFilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line, new UTF8Encoding(false));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            EngineLog.Error($"AIAsistantForm: the chat history could not be written to {path}: {ex.Message}");
        }
    }

    /// <summary>Saves, then forgets the whole conversation (the persona too) and removes every bubble.</summary>
    public void ClearHistory()
    {
        SaveJsonFile();
        messages.Clear();
        if (chatList == null) return;
        for (var i = chatList.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(chatList.GetChild(i).SceneObject);
    }

    /// <summary>Shows the joysticks again and hides the form (which stays open in the form manager, conversation and all).</summary>
    public void CloseForm()
    {
        SceneObject.Find("UIManager")?.Transform.Find(AIAsistant.JoysticksName)?.SceneObject.SetActive(true);
        SceneObject.SetActive(false);
    }

    /// <summary>Adds a bubble for <paramref name="content"/>: the guide's ("BOT") at the left, the player's at the right.</summary>
    public void createOneChatContent(string content, string sender_type)
    {
        if (string.IsNullOrWhiteSpace(content) || oneChatTemplate == null || chatList == null)
        {
            RefreshChatList();
            return;
        }
        var bubble = oneChatTemplate.Instantiate();
        var contentObj = bubble.Transform.Find("bg/Content")?.SceneObject;
        if (content.Length < FitWidthBelow && contentObj?.GetComponent<ContentSizeFitter>() is { } fitter) fitter.horizontalFit = FitMode.PreferredSize;
        if (contentObj?.GetComponent<Text>() is { } label)
        {
            label.supportRichText = false;
            label.text = content;
        }
        var bot = sender_type == "BOT";
        if (bubble.GetComponentInChildren<Image>() is { } image) image.sprite = SpriteLibrary.Find(bot ? BotSprite : UserSprite);
        if (bubble.GetComponent<HorizontalLayoutGroup>() is { } row) row.childAlignment = bot ? TextAnchor.UpperLeft : TextAnchor.UpperRight;
        bubble.Layer = SceneObject.Layer;
        bubble.Transform.SetParent(chatList, false);
        bubble.Transform.LocalScale = System.Numerics.Vector3.One;
        foreach (var path in new[] { "bg/Content", "bg" })
            if (bubble.Transform.Find(path)?.SceneObject.GetComponent<RectTransform>() is { } r) LayoutRebuilder.ForceRebuildLayoutImmediate(r);
        if (bubble.GetComponent<RectTransform>() is { } own) LayoutRebuilder.ForceRebuildLayoutImmediate(own);
        RefreshChatList();
    }

    private IEnumerator Request(string json)
    {
        var request = WebRequest.Post(url, json, "application/json").SetRequestHeader("Authorization", string.Format("Bearer {0}", api_key));
        request.MaxMemoryBytes = MaxReplyBytes;
        request.Send();
        yield return request;
        if (!IsAlive(this)) yield break;
        if (!request.IsSuccess)
        {
            EngineLog.Error($"AIAsistantForm: the chat request failed ({request.ResponseCode}): {request.Error}");
            yield break;
        }
        var reply = ReplyOf(request.Text);
        if (reply == null) yield break;
        messages.Add(Entry("asistant", BotName, reply));
        createOneChatContent(reply, "BOT");
        EngineLog.Error(JsonMapper.ToJson(messages, unescapedUnicode: true));
    }

    /// <summary>choices[0].message.content of an answer, or null (logged) when the answer has none.</summary>
    private static string? ReplyOf(string answer)
    {
        try
        {
            if (JsonMapper.Parse(answer)?["choices"]?[0]?["message"]?["content"] is System.Text.Json.Nodes.JsonValue value && value.TryGetValue<string>(out var text))
                return text;
            EngineLog.Error("AIAsistantForm: the chat answer has no choices[0].message.content");
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            EngineLog.Error("AIAsistantForm: the chat answer is not JSON: " + ex.Message);
        }
        return null;
    }

    private static Dictionary<string, string> Entry(string role, string name, string content) =>
        new() { ["role"] = role, ["name"] = name, ["content"] = content };

    /// <summary>The service's address: the deployment setting, else the local configuration service the launch talks to.</summary>
    private static string ServiceHost()
    {
        var host = DeploymentSettings.Get(HostSetting, "");
        if (host.Length > 0) return host.TrimEnd('/');
        return Uri.TryCreate(GameConfig.GetInstance().versionFireUrl, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Authority) : "";
    }

    /// <summary>Registers the two bubble tags (built-in pictures beside the templates) when no one has.</summary>
    private static void RegisterSprites()
    {
        if (SpriteLibrary.Find(BotSprite) == null) SpriteLibrary.Register(BotSprite, new Sprite(BotSprite, BotSprite + ".png", 48, 48));
        if (SpriteLibrary.Find(UserSprite) == null) SpriteLibrary.Register(UserSprite, new Sprite(UserSprite, UserSprite + ".png", 48, 48));
    }
}
