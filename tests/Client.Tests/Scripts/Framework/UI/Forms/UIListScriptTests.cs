/*
 * Checks UIListScript against hand-worked layouts, scroll positions and selections, driven through
 * an opened form. List builds a form with a scroll view, its content and one row template, opens
 * it through the manager and returns the list script, already laid out from its JSON settings.
 * Tests then resize, scroll or select, and read ElementRects for the laid-out indices and
 * ShownElements for the rows that have objects. Shown rows catch up with moved content at a frame
 * step, so tests call Frame before reading them. Vertical rect positions fall below zero going
 * down.
 */
using System.Numerics;
using Client.Framework;
using Engine.UI;

namespace Client.Tests.Scripts.Framework.UI.Forms;

/// <summary>An element that records its selected look.</summary>
public sealed class SelectableRow : UIListElementScript
{
    public bool Selected;

    public override void ChangeDisplay(bool selected) => Selected = selected;
}

public sealed class UIListScriptTests : FormTestBase
{
    /// <summary>A list with a scroll view of <paramref name="area"/> and one element template of <paramref name="element"/>.</summary>
    private UIListScript List(string settings, Vector2 area, Vector2 element, string elementType = "SelectableRow")
    {
        // Two dollar signs make a single brace plain JSON and a double brace an inserted value.
        // The settings text lands after a comma inside the list component, so it has to be a run
        // of JSON properties.
        var json = $$"""
            { "name": "List", "components": [ { "type": "RectTransform", "sizeDelta": [{{area.X}}, {{area.Y}}] }, { "type": "UIListScript", {{settings}} } ],
              "children": [ { "name": "ScrollView", "components": [ { "type": "RectTransform", "sizeDelta": [{{area.X}}, {{area.Y}}] }, { "type": "Image" }, { "type": "RectMask2D" },
                  { "type": "ScrollRect", "content": { "ref": "List/ScrollView/Content" }, "movementType": "Clamped" } ],
                "children": [ { "name": "Content", "components": [ { "type": "RectTransform" } ],
                  "children": [ { "name": "Row", "components": [ { "type": "RectTransform", "sizeDelta": [{{element.X}}, {{element.Y}}] }, { "type": "Image" }, { "type": "{{elementType}}" } ] } ] } ] } ] }
            """;
        RegisterForm("Forms/List", children: json);
        var form = Manager.OpenFromInResourceForm("Forms/List", false, false)!;
        return form.GetComponentInChildrenOf<UIListScript>();
    }

    private static int[] Tops(UIListScript list) => list.ElementRects.Select(r => r.m_top).ToArray();

    [Fact]
    public void A_vertical_list_stacks_rows_down_from_the_offset_and_raises_the_content_to_the_area()
    {
        var list = List("\"useOptimized\": true, \"elementAmount\": 3, \"elementSpacing\": [0, 10]", new(300, 500), new(300, 100));
        // Each row starts one height plus the spacing below the last: 100 + 10 gives 0, -110 and
        // -220, with the bottoms 100 further down.
        Assert.Equal(new[] { 0, -110, -220 }, Tops(list));
        Assert.Equal(new[] { -100, -210, -320 }, list.ElementRects.Select(r => r.m_bottom));
        // The rows end at 320, short of the area's 500, so the content height comes from the area
        // instead.
        Assert.Equal(new Vector2(300, 500), list.GetContentSize());
        Assert.Equal(new[] { "Row_0", "Row_1", "Row_2" }, list.ShownElements.Select(e => e.Name));
        Assert.Equal("Row_Template", list.ElementTemplate!.Name);
        Assert.False(list.ElementTemplate.ActiveSelf);
    }

    [Fact]
    public void A_vertical_grid_wraps_rows_at_the_area_width()
    {
        var list = List("\"useOptimized\": true, \"listType\": \"VerticalGrid\", \"elementAmount\": 3, \"elementSpacing\": [10, 10]", new(300, 500), new(100, 50));
        // Elements 0 and 1 span 0 to 100 and 110 to 210. Element 2 would span 220 to 320, past the
        // width of 300, so it wraps to left 0 and drops by 50 + 10.
        Assert.Equal(new[] { 0, 110, 0 }, list.ElementRects.Select(r => r.m_left));
        Assert.Equal(new[] { 0, 0, -60 }, Tops(list));
    }

    [Fact]
    public void Sizes_give_widths_to_horizontal_lists_and_heights_to_vertical_ones_and_a_wrong_count_is_ignored()
    {
        var list = List("\"useOptimized\": true, \"listType\": \"Horizontal\", \"elementAmount\": 0", new(500, 200), new(100, 80));
        // A horizontal list takes X from each size and keeps the template's height of 80, so the Y
        // of 10 has no effect. Without spacing the second element starts at the first one's width,
        // 50.
        list.SetElementAmount(2, new List<Vector2> { new(50, 10), new(70, 10) });
        Assert.Equal(new[] { 50, 70 }, list.ElementRects.Select(r => r.m_width));
        Assert.Equal(new[] { 80, 80 }, list.ElementRects.Select(r => r.m_height));
        Assert.Equal(new[] { 0, 50 }, list.ElementRects.Select(r => r.m_left));
        // The new type applies at the next SetElementAmount, which now takes Y from the sizes and
        // the width of 100 from the template.
        list.listType = enUIListType.Vertical;
        list.SetElementAmount(2, new List<Vector2> { new(50, 10), new(70, 20) });
        Assert.Equal(new[] { 100, 100 }, list.ElementRects.Select(r => r.m_width));
        Assert.Equal(new[] { 10, 20 }, list.ElementRects.Select(r => r.m_height));

        // Two sizes for three elements do not match, so the call leaves the amount at 2. A
        // negative amount ends as 0, which empties the rects and the shown rows and puts index 3
        // out of range for AddElement.
        list.SetElementAmount(3, new List<Vector2> { new(1, 1), new(1, 1) });
        Assert.Equal(2, list.GetElementAmount());
        list.SetElementAmount(-5);
        Assert.Equal(0, list.GetElementAmount());
        Assert.Empty(list.ElementRects);
        Assert.Empty(list.ShownElements);
        Assert.Null(list.AddElement(3));
    }

    [Fact]
    public void Rows_scrolled_out_are_recycled_and_the_row_scrolled_in_reuses_the_object_with_its_new_index()
    {
        var list = List("\"useOptimized\": true, \"elementAmount\": 1000", new(300, 300), new(300, 100));
        // Row 3 starts at -300, right on the lower edge of the area, and so counts as a fourth
        // shown row.
        Assert.Equal(new[] { 0, 1, 2, 3 }, list.ShownElements.Select(e => e.m_index));
        var first = list.ShownElements[0];
        Frame();
        // At 101 the bottom of row 0 is at -100 + 101 = 1, just above the area, while row 4 starts
        // at -400 + 101 = -299, inside it. One frame both releases row 0 and reuses its object, so
        // it moves to the end of the list and none is left idle.
        list.MoveContent(new Vector2(0, 101));
        Frame();
        Assert.Equal(new[] { 1, 2, 3, 4 }, list.ShownElements.Select(e => e.m_index));
        Assert.Same(first, list.ShownElements[^1]);
        Assert.Equal("Row_4", first.Name);
        Assert.Empty(list.IdleElements);
        Assert.True(list.scrollRect!.Enabled);
        Assert.Equal(new Vector2(0, 101), list.GetContentPosition());

        list.SetElementAmount(10);
        Assert.Equal(10, list.ElementRects.Count);
        // The scroll position of 101 survives the new amount, which is why row 4 is still in view.
        // Row 9 starts at -799, far below, and index 10 does not exist.
        Assert.True(list.IsElementInScrollArea(4));
        Assert.False(list.IsElementInScrollArea(9));
        Assert.False(list.IsElementInScrollArea(10));
    }

    [Fact]
    public void An_edge_that_touches_the_area_counts_as_visible()
    {
        var list = List("\"useOptimized\": true, \"elementAmount\": 10", new(300, 300), new(300, 100));
        Assert.True(list.IsElementInScrollArea(3));
        // At exactly 100 the bottom of row 0 lies at 0 and the top of row 4 at -300. Both only
        // touch an edge, so five rows are shown where 101 would leave four.
        list.MoveContent(new Vector2(0, 100));
        Frame();
        Assert.True(list.IsElementInScrollArea(0));
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, list.ShownElements.Select(e => e.m_index).OrderBy(i => i));
    }

    [Fact]
    public void The_scroll_view_is_on_only_while_there_is_something_to_scroll()
    {
        var list = List("\"elementAmount\": 2", new(300, 300), new(300, 100));
        Frame();
        Assert.False(list.scrollRect!.Enabled);
        Assert.False(list.IsNeedScroll());
        // Two rows of 100 fit in 300, so there is nothing to scroll, yet a content position away
        // from zero keeps the scroll view on. It goes off once the position is reset and a frame
        // has run.
        list.scrollRect.Enabled = true;
        list.scrollRect.content!.anchoredPosition = new Vector2(0, 30);
        Frame();
        Assert.True(list.scrollRect.Enabled);
        list.ResetContentPosition();
        Frame();
        Assert.False(list.scrollRect.Enabled);
        list.SetElementAmount(5);
        Frame();
        Assert.True(list.scrollRect.Enabled);
        Assert.True(list.IsNeedScroll());
    }

    [Fact]
    public void Selection_changes_the_look_of_shown_rows_and_content_moves_are_limited()
    {
        var list = List("\"useOptimized\": true, \"elementAmount\": 20", new(300, 300), new(300, 100));
        var selected = 0;
        var row1 = (SelectableRow)list.GetElemenet(1)!;
        row1.onSelected = () => selected++;
        list.SelectElement(1);
        Assert.True(row1.Selected);
        Assert.Equal(1, selected);
        // Selecting row 2 takes the selected look from row 1, and index 1 is kept as the last
        // selection.
        list.SelectElement(2);
        Assert.False(row1.Selected);
        Assert.True(((SelectableRow)list.GetSelectedElement()!).Selected);
        Assert.Equal(1, list.GetLastSelectedIndex());
        Assert.Null(list.GetElemenet(20));

        list.MoveContent(new Vector2(0, -50));
        Assert.Equal(0f, list.scrollRect!.content!.anchoredPosition.Y);
        // Twenty rows make 2000 of content in an area of 300, so positions are limited to 0
        // through 1700.
        list.MoveContent(new Vector2(0, 5000));
        Assert.Equal(1700f, list.scrollRect.content.anchoredPosition.Y);
        list.ResetContentPosition();
        // Element 5 spans 500 to 600. The content moves just far enough to bring its lower edge to
        // the area's: 600 - 300 = 300.
        list.MoveElementInScrollArea(5, true);
        Assert.Equal(300f, list.scrollRect.content.anchoredPosition.Y);
        // Element 1 spans 100 to 200, above the area that now starts at 300, but with false the
        // position is unchanged when the call returns.
        list.MoveElementInScrollArea(1, false);
        Assert.Equal(300f, list.scrollRect.content.anchoredPosition.Y);
        Frame();
        Assert.True(((SelectableRow)list.GetElemenet(2)!).Selected);
    }

    /// <summary>
    /// The first flag says whether the frame step records the moved position, the second whether
    /// the scroll view is on afterwards. External or disabled scrolling turns the scroll view off
    /// but still records; without automatic instantiation neither happens.
    /// </summary>
    [Theory]
    [InlineData("\"useOptimized\": true", true, true)]
    [InlineData("\"useOptimized\": false", true, true)]
    [InlineData("\"useOptimized\": true, \"scrollExternal\": true", true, false)]
    [InlineData("\"useOptimized\": true, \"isDisableScrollRect\": true", true, false)]
    [InlineData("\"useOptimized\": true, \"autoInstantiateElement\": false", false, false)]
    public void The_frame_step_records_a_moved_content_position_unless_the_list_has_nothing_instantiated(string settings, bool recorded, bool scrollOn)
    {
        var list = List(settings + ", \"elementAmount\": 20", new(300, 300), new(300, 100));
        var content = list.scrollRect!.content!;
        Frame();
        content.anchoredPosition = new Vector2(0, 37);
        // The content was moved directly, so the list still reports the position of its last frame
        // step.
        Assert.Equal(Vector2.Zero, list.GetContentPosition());
        Frame();
        Assert.Equal(recorded ? new Vector2(0, 37) : Vector2.Zero, list.GetContentPosition());
        Assert.Equal(scrollOn, list.scrollRect.Enabled);
        content.anchoredPosition = Vector2.Zero;
        Frame();
        Assert.Equal(Vector2.Zero, list.GetContentPosition());
    }

    [Theory]
    [InlineData(enUIListType.Vertical)]
    [InlineData(enUIListType.Horizontal)]
    [InlineData(enUIListType.VerticalGrid)]
    [InlineData(enUIListType.HorizontalGrid)]
    public void The_visible_range_search_shows_exactly_what_a_walk_over_every_index_shows_in_the_same_order(enUIListType type)
    {
        // A fixed seed for each list type repeats the same sizes and positions on each run.
        var random = new Random(7 + (int)type);
        var list = List($"\"useOptimized\": true, \"listType\": \"{type}\", \"elementAmount\": 0, \"elementSpacing\": [6, 4]", new(320, 280), new(90, 70));
        var vertical = type is enUIListType.Vertical or enUIListType.VerticalGrid;
        var amount = 400;
        var sizes = Enumerable.Range(0, amount).Select(_ => new Vector2(random.Next(20, 140), random.Next(20, 140))).ToList();
        list.SetElementAmount(amount, sizes);
        var content = list.scrollRect!.content!;
        var size = list.GetContentSize();
        // The model starts from the list's own order and then follows the rule under test: rows
        // that leave are removed, and rows that enter are appended by rising index. The shown
        // order therefore depends on earlier steps and need not be sorted.
        var expected = list.ShownElements.Select(e => e.m_index).ToList();
        for (var step = 0; step < 60; step++)
        {
            // The scroll range is the content size less the area, 280 high or 320 wide. Horizontal
            // content scrolls towards negative X, hence the minus sign in the next step.
            var along = (float)(random.NextDouble() * (vertical ? size.Y - 280 : size.X - 320));
            content.anchoredPosition = vertical ? new Vector2(0, along) : new Vector2(-along, 0);
            Frame();
            var p = content.anchoredPosition;
            // The comparisons include equality, so a rect that only touches an edge is visible.
            bool Visible(stRect r) => p.X + r.m_left + r.m_width >= 0 && p.X + r.m_left <= 320 && p.Y + r.m_top - r.m_height <= 0 && p.Y + r.m_top >= -280;
            expected.RemoveAll(i => !Visible(list.ElementRects[i]));
            for (var i = 0; i < amount; i++)
                if (Visible(list.ElementRects[i]) && !expected.Contains(i)) expected.Add(i);
            Assert.Equal(expected, list.ShownElements.Select(e => e.m_index));
        }
    }

    [Fact]
    public void A_drag_on_a_row_with_pointer_events_scrolls_the_list_and_cancels_the_row_click()
    {
        var list = List("\"useOptimized\": true, \"elementAmount\": 50", new(300, 300), new(300, 100));
        var clicks = 0;
        Frame();
        var row = list.GetElemenet(1)!;
        var events = row.SceneObject.AddComponent<UIEventScript>();
        events.Initialize(list.belongedFormScript);
        events.SetBelongedList(list, 1);
        events.onPointerClickCallBack = _ => clicks++;
        Frame();
        var start = new Vector2(812, 375);
        Events.InjectPointerDown(start);
        // Eight moves of 20 follow the press, and the release is injected before the one Frame
        // below.
        for (var y = 20; y <= 160; y += 20) Events.InjectMove(start + new Vector2(0, y));
        Events.InjectPointerUp(start + new Vector2(0, 160));
        Frame();
        // The range leaves room for part of the 160 drag not reaching the content. The release
        // ends on a drag, so the row's click callback must not run.
        Assert.InRange(list.scrollRect!.content!.anchoredPosition.Y, 100f, 160f);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void An_external_template_from_the_package_is_used_through_a_private_copy_and_stays_untouched()
    {
        const string address = Client.Tests.TestSupport.TestPackage.Root + "UI/Row.prefab";
        const string row = """{ "name": "Ext", "components": [ { "type": "RectTransform", "sizeDelta": [300, 80] }, { "type": "Image" }, { "type": "SelectableRow" } ] }""";
        Client.Tests.TestSupport.TestPackage.BringUp(Loop, Path.Combine(PersistentData, "builtin"), Client.Tests.TestSupport.TestPackage.Bundles((address, row)));
        var list = List("\"useOptimized\": true, \"elementAmount\": 0", new(300, 300), new(300, 100));
        // The amount is still 0 here, so the first rows are built from the external template. Its
        // height of 80 gives the tops below, and a fifth row at -320 would lie outside the area of
        // 300.
        list.SetExternalElementTemplate(address);
        list.SetElementAmount(6);
        Assert.Equal(new[] { 0, -80, -160, -240 }, list.ShownElements.Select(e => e.m_rect.m_top));
        Assert.Equal("Ext_0", list.ShownElements[0].Name);
        Assert.Equal("Ext_Template", list.ElementTemplate!.Name);
        Assert.False(list.ElementTemplate.ActiveSelf);
        // Loading the address again gives the shared asset. Its root is still named Ext and
        // active, although the list renamed and switched off its template, so the list works on a
        // copy.
        var shared = Client.Framework.ResourceManager.GetInstance().LoadAssetSync<Engine.Templates.SceneTemplate>(address, true)!;
        Assert.Equal("Ext", shared.Root.Name);
        Assert.True(shared.Root.Active);
        Assert.Null(list.AddElement(6));
        Assert.Null(list.AddElement(-1));
    }
}
