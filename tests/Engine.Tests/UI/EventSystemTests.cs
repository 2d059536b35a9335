/*
 * Checks how pointer input becomes events on scene objects: the order of events, which object
 * receives them, and what keeps a hit from landing. Small private components record or count the
 * callbacks they get, and each test places them on boxes in a canvas. Pointer actions are queued
 * with the Inject methods or ClickPath and handled, in order, by the next Loop.Step. A step is
 * therefore run after set-up and again before the recorded events are compared. The raycast
 * ordering test and the button tint test read their results directly, without pointer input.
 */
using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

namespace Engine.Tests.UI;

public sealed class EventSystemTests : UIFixture
{
    /// <summary>
    /// Logs a short word per callback into one list, so a test can compare the complete sequence,
    /// including events that should not occur.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IInitializePotentialDragHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler, IScrollHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
        public void OnPointerClick(PointerEventData e) => Events.Add("click");
        public void OnInitializePotentialDrag(PointerEventData e) => Events.Add("init");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
        public void OnPointerEnter(PointerEventData e) => Events.Add("enter");
        public void OnPointerExit(PointerEventData e) => Events.Add("exit");
        public void OnScroll(PointerEventData e) => Events.Add("scroll");
    }

    /// <summary>
    /// Handles clicks and nothing else, so drag events on the same object have to find their
    /// handler further up the hierarchy.
    /// </summary>
    private sealed class ClickOnly : Component, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData e) => Clicks++;
    }

    /// <summary>
    /// Handles drags but neither presses nor clicks, which lets a test have one object pressed and
    /// another one dragged.
    /// </summary>
    private sealed class DragOnly : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnInitializePotentialDrag(PointerEventData e) => Events.Add("init");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>
    /// Refuses every screen point, whatever the position or camera.
    /// </summary>
    private sealed class RejectAll : Component, ICanvasRaycastFilter
    {
        public bool IsRaycastLocationValid(Vector2 screenPoint, Engine.Rendering.Camera? eventCamera) => false;
    }

    /// <summary>
    /// Middle of the canvas, where boxes anchored at (0.5, 0.5) without offset are centred.
    /// </summary>
    private static readonly Vector2 Center = new(812, 375);

    /// <summary>
    /// The pointer has not been over the box before, so the click brings "enter" first. "init"
    /// follows the press even though no drag comes of it, and without movement there is no "begin",
    /// "drag" or "end".
    /// </summary>
    [Fact]
    public void Click_runs_down_up_click_and_enter()
    {
        var canvas = NewCanvas();
        var rt = Child(canvas, "Box", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        AddImage(rt);
        var rec = rt.SceneObject.AddComponent<Recorder>();
        var es = NewEventSystem();
        Loop.Step();
        es.InjectClick(Center);
        Loop.Step();
        Assert.Equal(new[] { "enter", "down", "init", "up", "click" }, rec.Events);
    }

    /// <summary>
    /// The three clicks wait in a queue and are handled one after another within a single step, not
    /// merged into one.
    /// </summary>
    [Fact]
    public void Several_clicks_in_one_frame_all_arrive()
    {
        var canvas = NewCanvas();
        var rt = Child(canvas, "Box", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        AddImage(rt);
        var button = rt.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var es = NewEventSystem();
        Loop.Step();
        es.InjectClick(Center);
        es.InjectClick(Center);
        es.InjectClick(Center);
        Loop.Step();
        Assert.Equal(3, clicks);
    }

    /// <summary>
    /// The hit lands on the inner box, which takes the click, while the drag goes to its parent,
    /// which has no image of its own. A move of 5 stays within the threshold and one of 20 exceeds
    /// it.
    /// </summary>
    [Fact]
    public void Drag_beyond_threshold_cancels_the_click_of_a_different_press_object()
    {
        var canvas = NewCanvas();
        var outer = Child(canvas, "Outer", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
        var dragger = outer.SceneObject.AddComponent<DragOnly>();
        var inner = Child(outer.SceneObject, "Inner", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        AddImage(inner);
        var clicker = inner.SceneObject.AddComponent<ClickOnly>();
        var es = NewEventSystem();
        Loop.Step();
        es.InjectPointerDown(Center);
        es.InjectMove(Center + new Vector2(5, 0));
        Loop.Step();
        Assert.DoesNotContain("begin", dragger.Events);
        // At 20 from the middle the pointer is still over the inner box, which reaches 50 to each
        // side, so it is the drag and not a missed target that cancels the click.
        es.InjectMove(Center + new Vector2(20, 0));
        es.InjectPointerUp(Center + new Vector2(20, 0));
        Loop.Step();
        Assert.Equal(0, clicker.Clicks);
        Assert.Equal(new[] { "init", "begin", "drag", "end" }, dragger.Events);
    }

    /// <summary>
    /// The parent reaches 150 from the middle and the child 25, so the three moves go parent,
    /// child, parent. Moving onto a child still counts as being inside the parent, so one "enter"
    /// and no "exit" is expected until the pointer goes to (5, 5).
    /// </summary>
    [Fact]
    public void Exit_fires_when_the_pointer_leaves_the_subtree()
    {
        var canvas = NewCanvas();
        var parent = Child(canvas, "P", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(300, 300));
        AddImage(parent);
        var rec = parent.SceneObject.AddComponent<Recorder>();
        var child = Child(parent.SceneObject, "C", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50, 50));
        AddImage(child);
        var es = NewEventSystem();
        Loop.Step();
        es.InjectMove(Center + new Vector2(100, 0));
        es.InjectMove(Center);
        es.InjectMove(Center + new Vector2(100, 0));
        Loop.Step();
        Assert.Equal(new[] { "enter" }, rec.Events);
        es.InjectMove(new Vector2(5, 5));
        Loop.Step();
        Assert.Equal(new[] { "enter", "exit" }, rec.Events);
    }

    /// <summary>
    /// All three boxes cover the same point. The canvas with order 5 comes before the one with
    /// order 0, and within a canvas the later sibling comes first, which puts F2 ahead of F.
    /// </summary>
    [Fact]
    public void Front_canvas_wins_and_raycast_all_lists_front_most_first()
    {
        var back = NewCanvas("Back", order: 0);
        var front = NewCanvas("Front", order: 5);
        var b = Child(back, "B", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        AddImage(b);
        var f = Child(front, "F", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        AddImage(f);
        var f2 = Child(front, "F2", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        AddImage(f2);
        var es = NewEventSystem();
        Loop.Step();
        var results = new List<RaycastResult>();
        // Queries the raycast directly; the event data needs only a position, and no frame has to
        // run for it.
        es.RaycastAll(new PointerEventData(es) { position = Center }, results);
        Assert.Equal(new[] { "F2", "F", "B" }, results.Select(r => r.gameObject!.Name));
    }

    [Theory]
    [InlineData("group")]
    [InlineData("filter")]
    [InlineData("mask")]
    [InlineData("target")]
    [InlineData("inactive-system")]
    public void Things_that_stop_a_hit(string blocker)
    {
        var canvas = NewCanvas();
        // The holder sits 300 to the right and the box 300 back to the left of it, so the box is
        // in the middle but wholly outside its parent's 100-wide rectangle. The "mask" case
        // depends on this, since a mask on the holder then clips the box away.
        var holder = Child(canvas, "Holder", new(0.5f, 0.5f), new(0.5f, 0.5f), new(300, 0), new(100, 100));
        var rt = Child(holder.SceneObject, "Box", new(0.5f, 0.5f), new(0.5f, 0.5f), new(-300, 0), new(100, 100));
        var image = AddImage(rt);
        var clicker = rt.SceneObject.AddComponent<ClickOnly>();
        var es = NewEventSystem();
        // Three blockers sit on the parent and must act on the child below it; "target" changes
        // the image itself and "inactive-system" turns off the event system. A name without a case
        // here would leave the box unblocked.
        switch (blocker)
        {
            case "group": holder.SceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "filter": holder.SceneObject.AddComponent<RejectAll>(); break;
            case "mask": holder.SceneObject.AddComponent<RectMask2D>(); break;
            case "target": image.raycastTarget = false; break;
            case "inactive-system": es.SceneObject.SetActive(false); break;
        }
        Loop.Step();
        es.InjectClick(Center);
        Loop.Step();
        Assert.Equal(0, clicker.Clicks);
    }

    [Fact]
    public void Click_by_path_reaches_the_button_and_a_cover_blocks_it()
    {
        var canvas = NewCanvas();
        var content = Child(canvas, "Content", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var group = Child(content.SceneObject, "btnGroup", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400, 100));
        var confirm = Child(group.SceneObject, "Button_Confirm", new(0, 0.5f), new(0, 0.5f), new(100, 0), new(150, 60));
        AddImage(confirm);
        var button = confirm.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var es = NewEventSystem();
        Loop.Step();
        // The path starts below the canvas, without the canvas name. The return value tells
        // whether the object was found; the click itself arrives with the next step.
        Assert.True(es.ClickPath("Content/btnGroup/Button_Confirm"));
        Loop.Step();
        Assert.Equal(1, clicks);

        button.interactable = false;
        es.ClickPath("Content/btnGroup/Button_Confirm");
        Loop.Step();
        Assert.Equal(1, clicks);
        // Restored so that in the next part only the cover can be what stops the click.
        button.interactable = true;

        // Added after the content and stretched over the whole canvas, so it lies in front of the
        // button. A click by path is still subject to what covers its target.
        var cover = Child(canvas, "Cover", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        AddImage(cover);
        es.ClickPath("Content/btnGroup/Button_Confirm");
        Loop.Step();
        Assert.Equal(1, clicks);
        Assert.False(es.ClickPath("Content/missing"));
    }

    /// <summary>
    /// The disabled look is kept in StateTint, apart from the image's own colour. Setting red while
    /// disabled must leave the tint alone, and enabling the button again must reset the tint to
    /// white without a frame being run.
    /// </summary>
    [Fact]
    public void Button_state_tint_stays_apart_from_colour()
    {
        var canvas = NewCanvas();
        var rt = Child(canvas, "B", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        var image = AddImage(rt);
        var button = rt.SceneObject.AddComponent<Button>();
        button.interactable = false;
        image.color = new Engine.Rendering.Color(1, 0, 0);
        Assert.Equal(button.colors.disabledColor, image.StateTint);
        Assert.Equal(new Engine.Rendering.Color(1, 0, 0), image.color);
        button.interactable = true;
        Assert.Equal(Engine.Rendering.Color.White, image.StateTint);
    }
}
