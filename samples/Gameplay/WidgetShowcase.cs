/*
 * Builds a column of UI widgets entirely in code and keeps references to the ones other code may
 * want to drive. Build creates the column, then hands a strip of it to each builder method, which
 * assembles its part from the Rect, AddImage and Label helpers and fills the matching properties.
 * Setup is split in two: the objects exist when Build returns, but the card list and the snapping
 * row are only finished by OnUpdate on its second call. HoldPressButton and StartAssistantDemo act
 * on the finished column and do nothing when the widget they need is missing.
 */
using System.Numerics;
using Client.Framework;
using Engine.Scene;
using Engine.UI;
using Platform.Tweening;
using Color = Engine.Rendering.Color;

namespace Game;

/// <summary>
/// The middle column of the in-game form, showing the UI framework's animated widgets: a tween button that shrinks
/// while held and bounces back on release, an icon turning by a looping rotation tween, a cool-down ring filling
/// from 0 to 1, a sliding list of seven cards that enlarges the centred one, a snapping row of ten items with the
/// centred index, a chat list of two bubbles, a two-level drop-down tree and the "AI" button that opens the assistant
/// chat form (the crash-test panel of debug builds rides along on the form). Built once, on the form's first
/// showing; the scroll widgets are set up on the next frame, once their layout has run.
/// </summary>
public sealed class WidgetShowcase : Component
{
    public const int CardCount = 7;
    public const int SnapItemCount = 10;

    /// <summary>
    /// Also the colour of the ring's hole, which must match the column behind it for the ring to
    /// look hollow.
    /// </summary>
    private static readonly Color Panel = new(0.16f, 0.18f, 0.24f, 1f);
    private static readonly Color Accent = new(0.98f, 0.72f, 0.25f, 1f);
    private static readonly Color Card = new(0.35f, 0.55f, 0.95f, 1f);
    private static readonly Color Item = new(0.45f, 0.8f, 0.6f, 1f);

    /// <summary>
    /// Counts the updates since the component was added; OnUpdate does its one-time setup when this
    /// reaches 2.
    /// </summary>
    private int _setUpFrame;

    /// <summary>
    /// Null until BuildTopRow has run; the properties below are likewise filled by their own
    /// builder during Build.
    /// </summary>
    public TweenButton? PressButton { get; private set; }

    public RectTransform? Icon { get; private set; }

    public Image? Ring { get; private set; }

    public UISlidingList? Cards { get; private set; }

    public UISVHorizontalExtras? SnapRow { get; private set; }

    public Text? SnapLabel { get; private set; }

    public MultipleLevelsDropDownItem? TreeRoot { get; private set; }

    /// <summary>Opens the assistant chat form; its button sits at the column's lower right.</summary>
    public AIAsistant? Assistant { get; private set; }

    /// <summary>
    /// The column under <paramref name="form"/>'s root, 440 wide, over the right part of the list panel (whose rows
    /// are labelled at their left), so it stays clear of the right panel's buttons down to a 1280-wide window.
    /// </summary>
    public static WidgetShowcase Build(RectTransform form)
    {
        // Anchored to the middle of the form's left edge, so the column keeps its distance from
        // that edge when the window's width changes. The strips below are 420 wide, which leaves
        // 20 of the 440 as margin.
        var column = Rect("Showcase", form.SceneObject, new Vector2(0f, 0.5f), new Vector2(600, -40), new Vector2(440, 580));
        AddImage(column, Panel);
        var showcase = column.SceneObject.AddComponent<WidgetShowcase>();
        showcase.BuildTopRow(Rect("TopRow", column.SceneObject, new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(420, 96)));
        showcase.BuildCards(Rect("Cards", column.SceneObject, new Vector2(0.5f, 1), new Vector2(0, -165), new Vector2(420, 100)));
        showcase.BuildSnapRow(Rect("SnapRow", column.SceneObject, new Vector2(0.5f, 1), new Vector2(0, -265), new Vector2(420, 84)));
        BuildChat(Rect("Chat", column.SceneObject, new Vector2(0.5f, 1), new Vector2(0, -380), new Vector2(420, 130)));
        var tree = Rect("Tree", column.SceneObject, new Vector2(0, 1), new Vector2(16, -455), new Vector2(200, 28));
        // Rect leaves the pivot alone. Moving it to the top left afterwards makes the position
        // (16, -455) name the tree's upper left corner, measured from the column's own.
        tree.pivot = new Vector2(0, 1);
        showcase.BuildTree(tree);
        showcase.BuildAssistantButton(Rect("AIButton", column.SceneObject, new Vector2(1, 0), new Vector2(-70, 44), new Vector2(110, 56)));
        form.SceneObject.AddComponent<CrashTestPanel>();
        return showcase;
    }

    private void BuildTopRow(RectTransform row)
    {
        // The press animation: from 0.85 back to 1 with an overshoot; a hold snaps it to 0.85, a release plays it.
        var buttonRect = Rect("PressButton", row.SceneObject, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(120, 64));
        AddImage(buttonRect, Accent);
        Label(buttonRect, "按住我", 22, new Color(0.1f, 0.1f, 0.15f, 1f));
        var sequence = buttonRect.SceneObject.AddComponent<TweenSequence>();
        sequence.m_Ease = Ease.Linear;
        // UseFromValue makes a play start at 0.85 whatever scale the button has at that moment, so
        // repeated presses do not add up. The z scale stays 1, and the fourth component of both
        // vectors is left at 0.
        sequence.m_Sequence = new[]
        {
            new SequenceAnimation
            {
                AnimationType = SequenceTweenType.TweenScale, Target = buttonRect.Transform, UseFromValue = true,
                FromValue = new Vector4(0.85f, 0.85f, 1f, 0), ToValue = new Vector4(1, 1, 1, 0), DurationOrSpeed = 0.35f, Ease = Ease.OutBack,
            },
        };
        PressButton = buttonRect.SceneObject.AddComponent<TweenButton>();
        PressButton.longPressDuration = 0.05f;

        Icon = Rect("Icon", row.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(56, 56));
        AddImage(Icon, Card);
        // A plain square looks the same after each quarter turn; the needle, set 14 off centre and
        // a child of the icon, makes the rotation visible.
        var needle = Rect("Needle", Icon.SceneObject, new Vector2(0.5f, 0.5f), new Vector2(0, 14), new Vector2(10, 28));
        AddImage(needle, Color.White);
        // One full turn takes 3 seconds. As -360 degrees is the same pose as 0 and the ease is
        // linear, a new loop starts without a jump or a change of speed.
        Icon.Transform.TweenLocalRotate(new Vector3(0, 0, -360), 3f).SetEase(Ease.Linear).SetLoops(-1);

        var ringBack = Rect("RingBack", row.SceneObject, new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(72, 72));
        AddImage(ringBack, new Color(0.1f, 0.1f, 0.12f, 1f));
        var ringRect = Rect("Ring", ringBack.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(72, 72));
        Ring = AddImage(ringRect, Accent);
        Ring.type = ImageType.Filled;
        Ring.fillMethod = FillMethod.Radial360;
        // Starts empty so that the tween runs the whole way from 0 to 1 in 4 seconds, then starts
        // over.
        Ring.fillAmount = 0f;
        Ring.TweenFillAmount(1f, 4f).SetEase(Ease.Linear).SetLoops(-1);
        // Added after the ring under the same parent, so it is drawn on top of it. With sizes 72
        // and 44 it leaves a band of (72 - 44) / 2 = 14 visible.
        var hole = Rect("Hole", ringBack.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        AddImage(hole, Panel);
    }

    private void BuildCards(RectTransform area)
    {
        var view = Rect("View", area.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 100));
        AddImage(view, new Color(0.1f, 0.11f, 0.15f, 1f));
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        scroll.movementType = MovementType.Clamped;
        var content = Rect("Content", view.SceneObject, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 100));
        content.pivot = new Vector2(0, 0.5f);
        scroll.content = content;
        var group = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.spacing = 12;
        group.childAlignment = TextAnchor.MiddleLeft;
        // The group only places its children; the cards keep the size given by Rect, since the
        // group would otherwise set it from their preferred sizes.
        group.childControlWidth = group.childControlHeight = false;
        var fitter = content.SceneObject.AddComponent<ContentSizeFitter>();
        // The fitter replaces the content's starting width of 100 with the sum of its children:
        // two spacers of 176, seven cards of 56 and eight gaps of 12 make 840, twice the view's
        // 420.
        fitter.horizontalFit = FitMode.PreferredSize;
        var bar = Rect("Bar", area.SceneObject, new Vector2(0.5f, 0), new Vector2(0, -2), new Vector2(420, 6));
        AddImage(bar, new Color(1, 1, 1, 0.15f));
        var handle = Rect("Handle", bar.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 6));
        AddImage(handle, Accent);
        var scrollbar = bar.SceneObject.AddComponent<Scrollbar>();
        scrollbar.handleRect = handle;
        scroll.horizontalScrollbar = scrollbar;
        // A child of the view and not of the content, so it stays in the middle while the cards
        // scroll past it.
        var centre = Rect("Centre", view.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2, 2));
        Cards = content.SceneObject.AddComponent<UISlidingList>();
        Cards.m_ScrollRect = scroll;
        Cards.m_size = fitter;
        Cards.m_Group = group;
        Cards.m_CenterPoint = centre;
        Cards.distence = 80;
        // An enlarged card is 64 * 1.3 = 83.2 high, which still fits the view's 100; much more
        // would be clipped by the mask.
        Cards.changeSize = new Vector3(1.3f, 1.3f, 1f);
        Cards.oldSize = new Vector3(0.85f, 0.85f, 1f);
        // Head and Tail are empty spacers that let the outer cards reach the middle although
        // scrolling is clamped. The first card's centre lies at 176 + 12 + 28 = 216 from the
        // content's left, 6 off the view's centre at 210. Their place among the children matters,
        // as the group lays out in child order. They are not passed to AddItem, so the list does
        // not treat them as cards.
        Rect("Head", content.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(176, 10));
        for (var i = 0; i < CardCount; i++)
        {
            var card = Rect("Card" + i, content.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 64));
            // Green rises by 0.06 a card, from 0.4 to 0.76 on the seventh; a much larger CardCount
            // would push it past 1.
            AddImage(card, Card with { G = 0.4f + i * 0.06f });
            Label(card, (i + 1).ToString(), 24, Color.White);
            Cards.AddItem(card.Transform);
        }
        Rect("Tail", content.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(176, 10));
    }

    private void BuildSnapRow(RectTransform area)
    {
        var view = Rect("View", area.SceneObject, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(420, 60));
        view.pivot = new Vector2(0.5f, 1);
        AddImage(view, new Color(0.1f, 0.11f, 0.15f, 1f));
        view.SceneObject.AddComponent<RectMask2D>();
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.vertical = false;
        var content = Rect("Content", view.SceneObject, new Vector2(0, 1), Vector2.Zero, new Vector2(420, 60));
        content.pivot = new Vector2(0, 1);
        scroll.content = content;
        scroll.viewport = view;
        // The items all start at the same place and no layout group is added here; the row's Init
        // call waits for OnUpdate. Red rises from 0.3 to 0.75 over the ten items.
        for (var i = 0; i < SnapItemCount; i++)
        {
            var item = Rect("Item" + i, content.SceneObject, new Vector2(0, 1), new Vector2(0, -5), new Vector2(70, 50));
            AddImage(item, Item with { R = 0.3f + i * 0.05f });
            Label(item, i.ToString(), 22, new Color(0.1f, 0.15f, 0.1f, 1f));
        }
        SnapRow = view.SceneObject.AddComponent<UISVHorizontalExtras>();
        SnapRow.isSnap = true;
        SnapRow.isScale = true;
        SnapRow.gridSpace = 16;
        var labelRect = Rect("Index", area.SceneObject, new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(420, 22));
        // Shows index 0 until the row reports another. The label is created before the handler
        // below, which writes to it.
        SnapLabel = Label(labelRect, "居中：0", 18, Color.White);
        SnapRow.OnSelectGridChanged = i => SnapLabel.text = "居中：" + i;
    }

    private static void BuildChat(RectTransform area)
    {
        AddImage(area, new Color(0.1f, 0.11f, 0.15f, 1f));
        var column = area.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.spacing = 4;
        // The sizes add up: 8 + 404 + 8 is the area's width of 420, and two bubbles of 40 with a
        // gap of 4 and padding of 12 take 96 of its 130 in height. A third would need 140.
        column.padding = new RectOffset(8, 8, 6, 6);
        column.childControlWidth = column.childControlHeight = false;
        Bubble(area, "你好，守护者！今天想去云雀谷的哪里看看呢？", new Color(0.3f, 0.45f, 0.7f, 1f));
        Bubble(area, "先去月汐渡口吧，听说那里来了新伙伴。", new Color(0.35f, 0.6f, 0.4f, 1f));
    }

    private static void Bubble(RectTransform list, string message, Color colour)
    {
        // Nested as Item, Talk, bubble, Msg. The outer Item keeps a fixed 404 by 40 for the layout
        // group, while the coloured bubble inside starts at a provisional width of 100.
        var item = Rect("Item", list.SceneObject, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(404, 40));
        var talkRect = Rect("Talk", item.SceneObject, new Vector2(0, 1), Vector2.Zero, new Vector2(404, 40));
        talkRect.pivot = new Vector2(0, 1);
        var bubble = Rect("bubble", talkRect.SceneObject, new Vector2(0, 1), Vector2.Zero, new Vector2(100, 40));
        bubble.pivot = new Vector2(0, 1);
        AddImage(bubble, colour);
        var msg = Rect("Msg", bubble.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 20));
        var text = msg.SceneObject.AddComponent<TextFit>();
        text.fontSize = 18;
        text.color = Color.White;
        text.raycastTarget = false;
        msg.SceneObject.AddComponent<ContentSizeFitter>();
        var talk = talkRect.SceneObject.AddComponent<Talk>();
        talk.SizeScal = new Vector2(24, 12);
        talk.SetAddNum(4);
        // The message goes in through Talk and not straight into the text, and comes last, when
        // the text's font size and Talk's own settings are already in place.
        talk.SetText(message);
    }

    private void BuildTree(RectTransform anchor)
    {
        // Items are created under the anchor first and then attached with SetItemParent. The
        // result is the root with two children, the first of which has two of its own. The root is
        // toggled before it has children, the valley only once both of its own are attached.
        TreeRoot = TreeItem(anchor.SceneObject, "地区", 0);
        TreeRoot.SetBaseParent(anchor.Transform);
        TreeRoot.Toggle();
        var valley = TreeItem(anchor.SceneObject, "云雀谷", 16);
        valley.SetItemParent(TreeRoot);
        TreeItem(anchor.SceneObject, "天枢裂隙", 16).SetItemParent(valley);
        TreeItem(anchor.SceneObject, "米莉莉的小屋", 16).SetItemParent(valley);
        valley.Toggle();
        TreeItem(anchor.SceneObject, "月汐渡口", 16).SetItemParent(TreeRoot);
    }

    /// <summary>The "AI" button: opens the assistant chat form.</summary>
    private void BuildAssistantButton(RectTransform rect)
    {
        AddImage(rect, new Color(0.55f, 0.42f, 0.95f, 1f));
        Label(rect, "AI", 26, Color.White);
        // The component must exist before the next line, which binds the click to this very
        // instance's OpenForm.
        Assistant = rect.SceneObject.AddComponent<AIAsistant>();
        rect.SceneObject.AddComponent<Button>().onClick.AddListener(Assistant.OpenForm);
    }

    private static MultipleLevelsDropDownItem TreeItem(SceneObject parent, string caption, int indent)
    {
        var rect = Rect("Item_" + caption, parent, new Vector2(0, 1), Vector2.Zero, new Vector2(200, 26));
        rect.pivot = new Vector2(0, 1);
        var layout = rect.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.childControlWidth = layout.childControlHeight = false;
        layout.childAlignment = TextAnchor.UpperLeft;
        // The header holds the caption and takes the clicks; at 184 wide, an indent of 16 brings
        // it to the item's full 200.
        var header = Rect("Header", rect.SceneObject, new Vector2(0, 1), Vector2.Zero, new Vector2(184, 24));
        var headerImage = AddImage(header, new Color(1, 1, 1, 0.12f));
        // Label centres its text, so the alignment is changed on the text it returns.
        Label(header, caption, 16, Color.White).alignment = TextAnchor.MiddleLeft;
        var item = rect.SceneObject.AddComponent<MultipleLevelsDropDownItem>();
        item.childOffset = indent;
        item.downArrow = header.SceneObject.AddComponent<Button>();
        item.downArrowImage = headerImage;
        return item;
    }

    /// <summary>Holds the pointer down on the press button (for screenshots of its pressed look); it is never released.</summary>
    public void HoldPressButton()
    {
        // Without a current event system there is nothing to press through, and the call is
        // ignored.
        if (PressButton == null || Engine.UI.Events.EventSystem.current is not { } events) return;
        // Reads the centre from the image's screen rectangle at the time of the call, so it
        // follows the layout. It relies on the Image that BuildTopRow put on the same object.
        events.InjectPointerDown(PressButton.GetComponent<Image>()!.ScreenRect.Center);
    }

    /// <summary>Opens the assistant form and, a few frames later, sends it a greeting (for screenshots).</summary>
    public void StartAssistantDemo()
    {
        if (Assistant == null) return;
        Assistant.OpenForm();
        StartRoutine(SendGreeting());
    }

    private System.Collections.IEnumerator SendGreeting()
    {
        // Gives the form 20 frames to appear. It is looked up only after the wait, and if the form
        // or its input is still missing the routine ends without sending.
        for (var i = 0; i < 20; i++) yield return null;
        var form = Assistant?.m_uiForm?.GetComponent<AIAsistantForm>();
        if (form?.input == null) yield break;
        // SendMessage takes no argument, so the text has to be in the input field before the call.
        form.input.text = "你好，晴岚！";
        form.SendMessage();
    }

    protected override void OnUpdate()
    {
        // The first update makes the counter 1 and returns, the second makes it 2 and runs the
        // setup, and later ones return again. The null checks cover a component that was added
        // without Build.
        if (++_setUpFrame != 2) return;
        Cards?.CloseHorizontalLayout();
        Cards?.Call(Vector2.Zero);
        SnapRow?.Init();
    }

    private static RectTransform Rect(string name, SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Takes the parent's layer, so that new elements are on the same one as the form they
        // belong to.
        var obj = new SceneObject(name) { Layer = parent.Layer };
        obj.Transform.SetParent(parent.Transform, false);
        var rect = obj.AddComponent<RectTransform>();
        // Both anchors on one point make sizeDelta the element's actual size, independent of the
        // parent's. A caller that wants stretching has to separate them afterwards, as Label does.
        rect.anchorMin = rect.anchorMax = anchor;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return rect;
    }

    private static Image AddImage(RectTransform rect, Color colour)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.color = colour;
        return image;
    }

    private static Text Label(RectTransform parent, string caption, int size, Color colour)
    {
        var rect = Rect("Text", parent.SceneObject, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Anchors at opposite corners with a size of zero make the text fill its parent, whatever
        // size that has or later gets.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        var text = rect.SceneObject.AddComponent<Text>();
        text.text = caption;
        text.fontSize = size;
        text.color = colour;
        text.alignment = TextAnchor.MiddleCenter;
        // Keeps the caption from catching the pointer, so that a press on it reaches the button's
        // image behind it.
        text.raycastTarget = false;
        return text;
    }
}
