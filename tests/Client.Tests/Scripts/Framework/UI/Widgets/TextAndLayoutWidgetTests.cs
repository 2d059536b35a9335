using System.Numerics;
using Client.Framework;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Platform;
using Platform.Sdk;

namespace Client.Tests.Scripts.Framework.UI.Widgets;

public sealed class TextAndLayoutWidgetTests : WidgetFixture
{
    /// <summary>
    /// The rows fit a 1624 x 750 picture scaled by the larger of the two ratios. At 2000 wide the
    /// scale is 2000 / 1624, giving a height of 923.6, expected as 924. At 1334 wide the height
    /// sets the scale, so the picture stays 1624 wide and overhangs the sides.
    /// </summary>
    [Theory]
    [InlineData(2000f, 750f, 2000f, 924f)]
    [InlineData(1334f, 750f, 1624f, 750f)]
    [InlineData(1624f, 750f, 1624f, 750f)]
    public void The_background_covers_its_canvas_without_distortion(float w, float h, float width, float height)
    {
        UI.SetScreenSize(w, h);
        var back = Rect("Back", Canvas, new Vector2(10, 10)).SceneObject.AddComponent<FrameworkAdaptBack>();
        Loop.Step();
        Assert.Equal(new Vector2(width, height), back.GetComponent<RectTransform>()!.sizeDelta);
    }

    [Fact]
    public void The_background_does_nothing_without_a_canvas_or_with_a_zero_picture()
    {
        // This object has no parent, so there is no canvas above it to cover.
        var loose = new SceneObject("Loose");
        loose.AddComponent<RectTransform>().sizeDelta = new Vector2(10, 10);
        loose.AddComponent<FrameworkAdaptBack>();
        var flat = Rect("Flat", Canvas, new Vector2(10, 10)).SceneObject.AddComponent<FrameworkAdaptBack>();
        // With a width of 0 the picture has no usable ratio, so the rectangle must keep its 10 x
        // 10 size.
        flat.m_BgSize = new Vector2(0, 750);
        Loop.Step();
        Assert.Equal(new Vector2(10, 10), loose.GetComponent<RectTransform>()!.sizeDelta);
        Assert.Equal(new Vector2(10, 10), flat.GetComponent<RectTransform>()!.sizeDelta);
    }

    /// <summary>
    /// The width decides how many characters fit on a line: 20 holds two and 30 holds three.
    /// </summary>
    private TextFit Fit(string text, float width)
    {
        var rect = Rect("Fit", Canvas, new Vector2(width, 200));
        var label = rect.SceneObject.AddComponent<TextFit>();
        label.fontSize = 20;
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.text = text;
        return label;
    }

    /// <summary>
    /// In the first row the lines would be "ab", ",c" and "d", so a break goes in before "b" and
    /// the comma no longer leads. With two commas the walk back still ends at "b". Nothing is
    /// inserted when the walk reaches the start of the text, as in ",,cd", or when the comma
    /// follows a break already in the text. The last row shows a plain space becoming a
    /// non-breaking one.
    /// </summary>
    [Theory]
    [InlineData("ab,cd", 20f, "a\nb,cd")]
    [InlineData(",,cd", 20f, ",,cd")]
    [InlineData("a,\n,b", 20f, "a,\n,b")]
    [InlineData("abcd", 20f, "abcd")]
    [InlineData("ab,,cd", 20f, "a\nb,,cd")]
    [InlineData("ab cd", 30f, "ab\u00A0cd")]
    public void Punctuation_that_would_start_a_line_takes_its_word_along(string text, float width, string expected)
    {
        var label = Fit(text, width);
        Loop.StepFrames(4);
        Assert.Equal(expected, label.text);
    }

    [Fact]
    public void A_walk_back_to_the_first_character_inserts_nothing_there_and_the_rest_is_still_fitted()
    {
        // Lines of two: "a,", ",b", "cd", ",e": the second line's walk reaches the start, the fourth one's stops at "d".
        var label = Fit("a,,bcd,e", 20f);
        // More frames than in the rows above, because this text has two lines that begin with a
        // comma.
        Loop.StepFrames(6);
        Assert.Equal("a,,bc\nd,e", label.text);
    }

    [Fact]
    public void Disabling_a_button_greys_it_and_its_icon_and_enabling_restores_them()
    {
        var rect = Rect("Button", Canvas, new Vector2(100, 40));
        var image = rect.SceneObject.AddComponent<Image>();
        var button = rect.SceneObject.AddComponent<Button>();
        var icon = Rect("Icon", rect.SceneObject, new Vector2(20, 20)).SceneObject.AddComponent<Image>();
        var extra = rect.SceneObject.AddComponent<UIButtonExtra>();
        Assert.True(extra.GetEnableStatus());
        extra.SetDisable();
        // The two flags are joined with "or" inside Assert.False, so both must be off for this to
        // pass.
        Assert.False(extra.GetEnableStatus() || button.Enabled);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), image.color);
        // The icon is a child object with its own Image, so greying has to reach below the button
        // itself. Alpha stays at 1.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), icon.color);
        extra.SetEnable();
        Assert.True(extra.GetEnableStatus() && button.Enabled);
        Assert.Equal(Color.White, icon.color);
    }

    [Fact]
    public void The_image_follows_its_text_on_even_frames()
    {
        var label = Rect("Label", Canvas, new Vector2(300, 40)).SceneObject.AddComponent<Text>();
        label.fontSize = 20;
        label.text = "abcd";
        var image = Rect("Back", Canvas, new Vector2(1, 1)).SceneObject.AddComponent<Image>();
        var fit = image.SceneObject.AddComponent<ImageFitText>();
        fit.text = label;
        fit.image = image;
        // Two frames in a row always include an even one, so the first fit is certain to have
        // happened.
        Loop.StepFrames(2);
        // Four characters are 40 wide and the image adds 20, while the height is one line of 25.
        Assert.Equal(new Vector2(60, 25), image.rectTransform.sizeDelta);
        // Fixes the parity so that the next frame is one the image skips. The stale width of 60
        // after one step and the new 80 (6 x 10 + 20) after the second depend on it.
        if (Loop.Time.FrameCount % 2 == 0) Loop.Step();
        label.text = "abcdef";
        Loop.Step();
        Assert.Equal(60f, image.rectTransform.sizeDelta.X);
        Loop.Step();
        Assert.Equal(80f, image.rectTransform.sizeDelta.X);
    }

    [Fact]
    public void Crash_test_buttons_record_through_the_crash_reporting_stand_in_and_lists_come_empty()
    {
        var sdk = new RecordingCrashReportingSdk();
        // Has to be in place before the buttons are called, as the calls are read back from this
        // recorder. The comparison below also fixes their order.
        PlatformServices.CrashReporting = sdk;
        var panel = new SceneObject("GM").AddComponent<UIGMCrashTest>();
        panel.TestAndroidLayerCrash();
        panel.TestIosLayerCrash();
        panel.TestNativeCrash();
        panel.TestOomCrash();
        panel.TestANR();
        panel.TestUseAfterFree();
        panel.ForceCrash();
        Assert.Equal(new[]
        {
            "test:AndroidLayer", "test:IosLayer", "test:Native", "test:OutOfMemory", "test:ApplicationNotResponding", "test:UseAfterFree", "engine-crash",
        }, sdk.Calls);

        Assert.Empty(GetList.GetMessageList());
        Assert.Empty(GetList.GetConversationInfoList());
        Assert.Equal(3, GetList.GetSpriteArray(3).Length);
        // The array has the requested length, but its slots hold no sprites.
        Assert.All(GetList.GetSpriteArray(3), Assert.Null);
        Assert.Equal("{\"a\":[1,2]}", GetList.GetJson(new Dictionary<string, object> { ["a"] = new[] { 1, 2 } }));
    }

    [Fact]
    public void The_atlas_binding_answers_late_atlas_requests()
    {
        var atlas = new SpriteAtlas("ui", new[] { new Sprite("star", "ui.png", 4, 4) });
        // Answers for the "ui" tag only; a request for another tag gets no delivery.
        Action<string, Action<SpriteAtlas>> handler = (tag, deliver) => { if (tag == "ui") deliver(atlas); };
        AtlasManager.GetInstance().AddBindingSpriteAtlas(handler);
        Sprite? got = null;
        SpriteAtlasManager.GetSprite("ui", "star", s => got = s);
        // No frame is stepped between request and check, so the sprite has to arrive within the
        // GetSprite call.
        Assert.Equal("star", got?.Name);
        AtlasManager.GetInstance().RemoveBindingSpriteAtlas(handler);
        // Throwing in the callback turns an unexpected delivery into an exception.
        SpriteAtlasManager.GetSprite("other", "x", _ => throw new InvalidOperationException("not delivered"));
    }

    /// <summary>
    /// Builds Item &gt; Talk &gt; bubble &gt; Msg, with channel next to bubble. No reference is
    /// handed to Talk, which finds these parts itself, so the whole tree stands before the
    /// component is added.
    /// </summary>
    private Talk Bubble(out RectTransform item, out RectTransform bubble, out RectTransform msg)
    {
        item = Rect("Item", Canvas, new Vector2(500, 100));
        var talkRect = Rect("Talk", item.SceneObject, new Vector2(500, 100));
        bubble = Rect("bubble", talkRect.SceneObject, new Vector2(100, 40));
        msg = Rect("Msg", bubble.SceneObject, new Vector2(100, 20));
        var text = msg.SceneObject.AddComponent<Text>();
        text.fontSize = 20;
        msg.SceneObject.AddComponent<ContentSizeFitter>();
        Rect("channel", talkRect.SceneObject, new Vector2(30, 20));
        return talkRect.SceneObject.AddComponent<Talk>();
    }

    [Fact]
    public void A_long_message_wraps_at_280_in_a_320_wide_bubble_and_a_short_one_fits()
    {
        var talk = Bubble(out var item, out var bubble, out var msg);
        var sizes = new List<Vector2>();
        talk.setSizeCall = sizes.Add;
        // 50 characters need 500 units, more than the 280 limit, so 28 go on the first line and 22
        // on the second.
        talk.SetText(new string('x', 50));
        Assert.Equal(280f, msg.rect.Width);
        Assert.Equal(320f, bubble.sizeDelta.X);
        Assert.Equal(2 * 25f, msg.rect.Height);
        // The bubble adds 40 to the text's width and 20 to its height: 280 + 40 and 50 + 20. The
        // item then adds 50 to the bubble's height and keeps its width of 500.
        Assert.Equal(new Vector2(320, 70), bubble.sizeDelta);
        Assert.Equal(new Vector2(500, 70 + 50), item.sizeDelta);
        Assert.Equal(new[] { item.sizeDelta }, sizes);
        Assert.Equal(new Vector2(-238.5f, -3), talk.channelRect!.anchoredPosition);

        talk.SetText("hello");
        Assert.Equal(50f, msg.rect.Width);
        // One line of five characters: 50 + 40 wide and 25 + 20 high.
        Assert.Equal(new Vector2(90, 45), bubble.sizeDelta);
        Assert.Equal(new Vector2(-238.5f, -7), talk.channelRect.anchoredPosition);

        talk.SetAddNum(10);
        Assert.Equal(new Vector2(500, 45 + 50), talk.GetSize("hello"));
        // GetSize only measures. The two entries come from the two SetText calls, so it has not
        // reported a size.
        Assert.Equal(2, sizes.Count);
    }
}
