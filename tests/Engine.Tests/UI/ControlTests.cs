/*
 * Drives slider, toggle, input field, dropdown and UI event code through a running loop and checks
 * the state, layout and notifications that result. Each control test builds a canvas and its
 * controls with fixture helpers, attaches a listener that collects values in a list, then queues
 * clicks, keys or typed text. Queued input takes effect only when Loop.Step runs a frame, so
 * checks on it follow a step, while values set directly on a control can be read back at once. The
 * dropdown tests share NewDropdown for set-up, Press for keys and Items for reading the open list.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class ControlTests : UIFixture
{
    /// <summary>
    /// Screen point on which a control anchored at (0.5, 0.5) with no offset is centred, so
    /// clicking here hits it.
    /// </summary>
    private static readonly Vector2 Center = new(812, 375);

    /// <summary>
    /// An out-of-range value is clamped before it is stored, reported and drawn: 3 becomes 1 and
    /// the fill spans the whole 400-wide bar. Setting -1 clamps to 0, which the slider already
    /// holds, so no notification is expected in that case.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    public void Slider_value_is_held_in_range_and_stretches_its_fill(float set, float expected)
    {
        var canvas = NewCanvas();
        var bar = Child(canvas, "Bar", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 20));
        var fill = Child(bar.SceneObject, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var slider = bar.SceneObject.AddComponent<Slider>();
        slider.fillRect = fill;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.value = set;
        Assert.Equal(expected, slider.value);
        Loop.Step();
        Assert.Equal(400 * expected, fill.rect.Width, 3);
        Assert.Equal(expected == 0 ? Array.Empty<float>() : new[] { expected }, seen);
    }

    /// <summary>
    /// The 400-wide bar runs from x 612 to 1012, so a press at 912 lies 300 along it and gives
    /// 0.75. The second press, at 712, would give 0.25 and must change nothing while the slider is
    /// not interactable.
    /// </summary>
    [Fact]
    public void Slider_follows_a_press_when_interactable()
    {
        var canvas = NewCanvas();
        var bar = Child(canvas, "Bar", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 20));
        AddImage(bar);
        var slider = bar.SceneObject.AddComponent<Slider>();
        var es = NewEventSystem();
        Loop.Step();
        es.InjectClick(Center + new Vector2(100, 0));
        Loop.Step();
        Assert.Equal(0.75f, slider.value, 3);
        slider.interactable = false;
        es.InjectClick(Center - new Vector2(100, 0));
        Loop.Step();
        Assert.Equal(0.75f, slider.value, 3);
    }

    [Fact]
    public void Toggle_flips_on_click_and_shows_its_graphic()
    {
        var canvas = NewCanvas();
        var box = Child(canvas, "Toggle", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40, 40));
        AddImage(box);
        var mark = AddImage(Child(box.SceneObject, "Check", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero));
        // The mark covers the whole box; taken out of raycasting, it leaves the box's own image as
        // the target of the click.
        mark.raycastTarget = false;
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.graphic = mark;
        // Sets a known starting state before the listener exists, so the two clicks must report
        // exactly true, then false.
        toggle.SetIsOnWithoutNotify(false);
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        var es = NewEventSystem();
        Loop.Step();
        es.InjectClick(Center);
        Loop.Step();
        Assert.True(toggle.isOn);
        Assert.True(mark.Enabled);
        es.InjectClick(Center);
        Loop.Step();
        Assert.Equal(new[] { true, false }, seen);
        Assert.False(mark.Enabled);
    }

    [Fact]
    public void Input_field_takes_typed_text_and_backspace_while_selected()
    {
        var canvas = NewCanvas();
        var rt = Child(canvas, "Input", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 40));
        AddImage(rt);
        var label = Child(rt.SceneObject, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        var placeholder = Child(rt.SceneObject, "Placeholder", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        var field = rt.SceneObject.AddComponent<InputField>();
        field.textComponent = label;
        field.placeholder = placeholder;
        var seen = new List<string>();
        field.onValueChanged.AddListener(seen.Add);
        var es = NewEventSystem();
        Loop.Step();

        // Nothing is selected yet, so this text must be dropped and not held back for the later
        // selection.
        Loop.Input.AddTypedText("ignored");
        Loop.Step();
        Assert.Equal("", field.text);

        es.InjectClick(Center);
        Loop.Step();
        // Selection came from the click in the previous frame. The three characters arrive as one
        // batch and raise one change notification, as the final list shows.
        Loop.Input.AddTypedText("你好a");
        Loop.Step();
        Assert.Equal("你好a", field.text);
        Assert.Equal("你好a", label.text);
        Assert.False(placeholder.Enabled);

        // The key is down for one frame and up for the next, so exactly one character is removed.
        Loop.Input.SetKey(KeyCode.Backspace, true);
        Loop.Step();
        Loop.Input.SetKey(KeyCode.Backspace, false);
        Loop.Step();
        Assert.Equal("你好", field.text);
        Assert.Equal(new[] { "你好a", "你好" }, seen);
    }

    /// <summary>
    /// The control is 40 high around y 375, so its list hangs from y 355 and item 0 is centred on
    /// 335, which is where the second click goes. Opening the list raises no notification; only the
    /// assignment of 2 and the choice of 0 do.
    /// </summary>
    [Fact]
    public void Dropdown_shows_the_chosen_option_and_a_click_opens_its_list()
    {
        var (dropdown, caption, es) = NewDropdown("低", "中", "高");
        var seen = new List<int>();
        dropdown.onValueChanged.AddListener(seen.Add);
        dropdown.value = 2;
        Assert.Equal("高", caption.text);
        // Index 9 is clamped to the last option, 2. That is already the value, so the listener
        // hears nothing more.
        dropdown.value = 9;
        Assert.Equal(2, dropdown.value);
        Loop.Step();
        es.InjectClick(Center);
        Loop.Step();
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(new[] { 2 }, seen);
        Assert.Equal(new[] { "Item 0: 低", "Item 1: 中", "Item 2: 高" }, Items(dropdown));

        // The first item lies one control height below the control's bottom edge.
        es.InjectClick(Center - new Vector2(0, 40));
        Loop.Step();
        Loop.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(new[] { 2, 0 }, seen);
        Assert.Equal("低", caption.text);
        Assert.Null(UIQuery.FindByPath(Loop, "Canvas/Dropdown/Dropdown List"));
    }

    [Fact]
    public void A_click_outside_the_open_list_closes_it_unchanged()
    {
        var (dropdown, _, es) = NewDropdown("a", "b");
        Loop.Step();
        es.InjectClick(Center);
        Loop.Step();
        Assert.True(dropdown.IsExpanded);
        // This point is far from both the control (x 712 to 912, y 355 to 395) and the list below
        // it.
        es.InjectClick(new Vector2(20, 700));
        Loop.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, dropdown.value);
    }

    /// <summary>
    /// The list is as tall as the smaller of option count and visibleItems, at 40 per item: 3
    /// options give 120, 12 options with 5 visible give 200. ListScroll stays null unless there are
    /// more options than visible places, so 5 of 5 does not scroll.
    /// </summary>
    [Theory]
    [InlineData(3, 5, false)]
    [InlineData(5, 5, false)]
    [InlineData(12, 5, true)]
    public void A_long_list_scrolls_and_a_short_one_does_not(int count, int visible, bool scrolls)
    {
        var (dropdown, _, _) = NewDropdown(Enumerable.Range(1, count).Select(i => "dev " + i).ToArray());
        dropdown.visibleItems = visible;
        dropdown.Show();
        Loop.Step();
        Assert.Equal(count, Items(dropdown).Length);
        Assert.Equal(scrolls, dropdown.ListScroll != null);
        var list = UIQuery.FindByPath(Loop, "Canvas/Dropdown/Dropdown List")!.GetComponent<RectTransform>()!;
        Assert.Equal(Math.Min(count, visible) * 40, list.rect.Height, 3);
    }

    /// <summary>
    /// The highlight starts on the current value and stops at either end without wrapping: four
    /// Downs over three options still choose 2. Return on the current value and Escape both close
    /// the list without a notification, hence the empty change strings.
    /// </summary>
    [Theory]
    [InlineData(0, "Down Down Return", 2, "2")]
    [InlineData(0, "Down Down Down Down Return", 2, "2")]
    [InlineData(1, "Up Up Return", 0, "0")]
    [InlineData(1, "Return", 1, "")]
    [InlineData(0, "Down Escape", 0, "")]
    public void The_open_list_walks_with_the_arrow_keys_and_chooses_with_return(int start, string keys, int chosen, string changes)
    {
        var (dropdown, _, _) = NewDropdown("低", "中", "高");
        dropdown.SetValueWithoutNotify(start);
        var seen = new List<int>();
        dropdown.onValueChanged.AddListener(seen.Add);
        dropdown.Show();
        Loop.Step();
        Assert.Equal(start, dropdown.HighlightedIndex);
        foreach (var key in keys.Split(' ')) Press(Enum.Parse<KeyCode>(key));

        Assert.False(dropdown.IsExpanded);
        Assert.Equal(chosen, dropdown.value);
        Assert.Equal(changes, string.Join(",", seen));
    }

    [Fact]
    public void Walking_a_long_list_marks_the_item_and_scrolls_it_into_view()
    {
        var (dropdown, _, _) = NewDropdown(Enumerable.Range(1, 12).Select(i => "dev " + i).ToArray());
        dropdown.Show();
        Loop.Step();
        for (var i = 0; i < 7; i++) Press(KeyCode.Down);

        Assert.Equal(7, dropdown.HighlightedIndex);
        Image ItemImage(int index) => dropdown.SceneObject.GetComponentsInChildren<DropdownItem>().Single(d => d.Index == index).SceneObject.GetComponent<Image>()!;
        Assert.Equal(dropdown.highlightedItemColor, ItemImage(7).color);
        // Walking moves only the highlight. The value is still 0, so item 0 keeps the selected
        // colour, and item 6 has gone back to the plain one.
        Assert.Equal(dropdown.selectedItemColor, ItemImage(0).color);
        Assert.Equal(dropdown.itemColor, ItemImage(6).color);
        // Items 3 to 7 fill the five-item view: item 7's bottom at the view's bottom.
        Assert.Equal(1 - (8 * 40 - 5 * 40) / (7 * 40f), dropdown.ListScroll!.verticalNormalizedPosition, 3);
        for (var i = 0; i < 7; i++) Press(KeyCode.Up);
        Assert.Equal(1f, dropdown.ListScroll!.verticalNormalizedPosition, 3);
    }

    /// <summary>
    /// Four items need 160 of height. At y offset -330 the control spans 25 to 65, too low for
    /// that, so the list goes from 65 up to 225. At offset 0 it hangs from 355 down to 195.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-330f, true)]
    [InlineData(330f, false)]
    public void The_list_opens_above_the_control_when_it_does_not_fit_below(float y, bool above)
    {
        var (dropdown, _, es) = NewDropdown("a", "b", "c", "d");
        var own = dropdown.SceneObject.GetComponent<RectTransform>()!;
        own.anchoredPosition = new Vector2(0, y);
        dropdown.Show();
        Loop.Step();

        var list = UIQuery.FindByPath(Loop, "Canvas/Dropdown/Dropdown List")!.GetComponent<RectTransform>()!.WorldRect;
        var control = own.WorldRect;
        if (above) Assert.Equal(control.YMax, list.YMin, 2);
        else Assert.Equal(control.YMin, list.YMax, 2);
        Assert.InRange(list.YMin, -0.01f, 750.01f);
        Assert.InRange(list.YMax, -0.01f, 750.01f);

        // Its items take clicks where they are drawn.
        var third = list.YMax - 2.5f * 40;
        // Items run downwards from the list's top edge whichever side it opens on, so 2.5 item
        // heights below that edge is the middle of index 2.
        es.InjectClick(new Vector2(control.X + control.Width / 2, third));
        Loop.Step();
        Loop.Step();
        Assert.Equal(2, dropdown.value);
    }

    /// <summary>
    /// Presses a key for one frame and releases it for the next, so that a repeated key, as in
    /// "Down Down", counts as a new press.
    /// </summary>
    private void Press(KeyCode key)
    {
        Loop.Input.SetKey(key, true);
        Loop.Step();
        Loop.Input.SetKey(key, false);
        Loop.Step();
    }

    /// <summary>
    /// Builds a 200 by 40 dropdown in the middle of a new canvas, with a caption and an event
    /// system. No frame runs here, so the caller steps the loop itself.
    /// </summary>
    private (Dropdown, Text, Engine.UI.Events.EventSystem) NewDropdown(params string[] options)
    {
        var canvas = NewCanvas();
        var rt = Child(canvas, "Dropdown", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 40));
        AddImage(rt);
        var caption = Child(rt.SceneObject, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        var dropdown = rt.SceneObject.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        dropdown.options.AddRange(options);
        // The options went straight into the list, so the caption is brought into line explicitly.
        dropdown.RefreshShownValue();
        return (dropdown, caption, NewEventSystem());
    }

    /// <summary>
    /// Sorted by Index, so the result does not depend on the order in which the component search
    /// finds the items.
    /// </summary>
    private static string[] Items(Dropdown dropdown) =>
        dropdown.SceneObject.GetComponentsInChildren<DropdownItem>().OrderBy(i => i.Index).Select(i => i.SceneObject.Name).ToArray();

    [Fact]
    public void Ui_events_run_persistent_then_added_listeners_and_survive_a_throwing_one()
    {
        var evt = new UIEvent();
        var calls = new List<string>();
        evt.AddListener(() => calls.Add("a"));
        evt.AddListener(() => throw new InvalidOperationException("boom"));
        // Kept in a variable because RemoveListener must get the same delegate; a second lambda
        // with the same text would not match.
        Action b = () => calls.Add("b");
        evt.AddListener(b);
        evt.Invoke();
        evt.RemoveListener(b);
        evt.Invoke();
        Assert.Equal(new[] { "a", "b", "a" }, calls);
        // The throwing listener stays attached through both calls, giving one logged exception per
        // Invoke. The exact count also needs a log with no earlier exceptions.
        Assert.Equal(2, Log.Entries.Count(e => e.Kind == Engine.Logging.LogKind.Exception));
    }
}
