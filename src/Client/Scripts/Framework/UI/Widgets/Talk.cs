using System.Numerics;
using Engine.UI;

namespace Client.Framework;

/// <summary>
/// The layout of one chat bubble in a chat list item: the message label ("bubble/Msg") fits its text up to
/// <see cref="TextMaxWidth"/> and then wraps, the bubble ("bubble") is the text plus <see cref="SizeScal"/>, and
/// the item is the bubble plus <see cref="AddNum"/> high. The layout runs on <see cref="SetText"/> and again on any
/// frame whose text has grown taller; <see cref="setSizeCall"/> gets the item size, <see cref="LayoutCall"/> follows
/// a re-layout of a grown text. The optional "channel" tag sits higher beside a tall bubble. Per-frame hook.
/// </summary>
public class Talk : Engine.Scene.Component
{
    public Text? Msgtext;
    public RectTransform? TextBGRect;
    public RectTransform? MsgRect;
    public RectTransform? ItemRect;
    public RectTransform? selfRect;
    public RectTransform? channelRect;
    public ContentSizeFitter? TextCSF;
    public Vector2 SizeScal = new(40, 20);
    public float TextMaxWidth = 280f;
    public Action<Vector2>? setSizeCall;
    public Action? LayoutCall;
    public int AddNum = 50;
    public float tempHeight;
    private bool _initialised;

    public void SetText(string msg)
    {
        Init();
        if (Msgtext == null) return;
        Msgtext.text = msg ?? "";
        Layout();
    }

    /// <summary>The item size the message would take (item height = bubble + 50), without the channel tag or the size callback.</summary>
    public Vector2 GetSize(string msg)
    {
        Init();
        if (Msgtext == null || MsgRect == null || TextCSF == null) return Vector2.Zero;
        TextCSF.Enabled = false;
        Msgtext.text = msg ?? "";
        FitModes();
        TextCSF.Enabled = true;
        var text = Measure();
        var bubble = text + SizeScal;
        if (TextBGRect != null) TextBGRect.sizeDelta = bubble;
        var item = new Vector2(ItemRect?.sizeDelta.X ?? bubble.X, bubble.Y + 50);
        if (selfRect != null) selfRect.sizeDelta = item;
        return item;
    }

    public void SetAddNum(int num) => AddNum = num;

    public void SetTextMaxWidth(int width) => TextMaxWidth = width;

    protected override void OnFirstFrame() => Init();

    protected override void OnUpdate()
    {
        if (!_initialised || MsgRect == null || Msgtext == null) return;
        if (Msgtext.preferredHeight <= tempHeight) return;
        Layout();
        LayoutCall?.Invoke();
    }

    private void Init()
    {
        if (_initialised) return;
        _initialised = true;
        var msg = Transform.Find("bubble/Msg");
        Msgtext = msg?.SceneObject.GetComponent<Text>();
        MsgRect = msg?.SceneObject.GetComponent<RectTransform>();
        TextCSF = msg?.SceneObject.GetComponent<ContentSizeFitter>();
        TextBGRect = Transform.Find("bubble")?.SceneObject.GetComponent<RectTransform>();
        ItemRect = Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        selfRect = GetComponent<RectTransform>();
        channelRect = Transform.Find("channel")?.SceneObject.GetComponent<RectTransform>();
    }

    private void Layout()
    {
        if (MsgRect == null || TextCSF == null) return;
        FitModes();
        var text = Measure();
        var bubble = text + SizeScal;
        if (TextBGRect != null) TextBGRect.sizeDelta = bubble;
        var item = new Vector2(ItemRect?.sizeDelta.X ?? bubble.X, bubble.Y + AddNum);
        if (ItemRect != null) ItemRect.sizeDelta = item;
        if (selfRect != null) selfRect.sizeDelta = item;
        Transform.LocalScale = Vector3.One;
        if (channelRect != null) channelRect.anchoredPosition = bubble.Y > 55 ? new Vector2(-238.5f, -3) : new Vector2(-238.5f, -7);
        setSizeCall?.Invoke(item);
    }

    private void FitModes()
    {
        if (Msgtext!.preferredWidth >= TextMaxWidth)
        {
            MsgRect!.sizeDelta = new Vector2(TextMaxWidth, 0);
            TextCSF!.horizontalFit = FitMode.Unconstrained;
            Msgtext.horizontalOverflow = HorizontalWrapMode.Wrap;
        }
        else
        {
            TextCSF!.horizontalFit = FitMode.PreferredSize;
        }
        TextCSF.verticalFit = FitMode.PreferredSize;
    }

    /// <summary>Lays the message out now and returns its size.</summary>
    private Vector2 Measure()
    {
        LayoutRebuilder.ForceRebuildLayoutImmediate(MsgRect!);
        var size = MsgRect!.rect.Size;
        tempHeight = size.Y;
        return size;
    }
}
