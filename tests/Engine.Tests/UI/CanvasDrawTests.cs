/*
 * Checks what the UI draws, in which order, and how much work a frame costs. Tests build canvases
 * with the fixture's helpers and step the loop, which brings UI.DrawOrder, the canvases' draw
 * lists and the final colours up to date. Some then call UIRenderer.Draw with a recording target
 * and compare the calls it received; others let a headless host or an attached drawer do the
 * drawing. Changes to canvases or graphics show in the results only after another step.
 */
using System.Numerics;
using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasDrawTests : UIFixture
{
    /// <summary>
    /// Adds a 10 by 10 image at the centre of its parent, for tests where only the drawing order
    /// matters and not the place.
    /// </summary>
    private Image Box(SceneObject canvas, string name)
    {
        var rt = Child(canvas, name, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        return AddImage(rt);
    }

    private static Camera NewCamera(string name, CameraRenderType type, float depth = 0)
    {
        var cam = new SceneObject(name).AddComponent<Camera>();
        cam.renderType = type;
        cam.depth = depth;
        return cam;
    }

    [Fact]
    public void Cameras_in_stack_order_then_overlay_canvases_by_sorting_order()
    {
        var baseCam = NewCamera("Main", CameraRenderType.Base);
        var overlayCam = NewCamera("Form", CameraRenderType.Overlay);
        // An overlay camera that is put in no camera's stack, so a canvas bound to it must not be
        // drawn.
        var lonelyOverlay = NewCamera("Lonely", CameraRenderType.Overlay);
        baseCam.Stack.Add(overlayCam);
        // The stack was edited in place through its list, so the change is announced by hand.
        Camera.MarkChanged();

        // Makes a canvas bound to a camera, with one image so that it has something to draw.
        SceneObject CameraCanvas(string name, Camera cam, int order)
        {
            var c = NewCanvas(name, order);
            var canvas = c.GetComponent<Canvas>()!;
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.worldCamera = cam;
            Box(c, name + "_img");
            return c;
        }

        // Sorting order counts only among canvases of the same camera: -5 here still draws after
        // the base camera's 9, because the overlay camera comes later in the stack.
        CameraCanvas("OverlayCamCanvas", overlayCam, -5);
        CameraCanvas("BaseCamHigh", baseCam, 9);
        CameraCanvas("BaseCamLow", baseCam, 1);
        CameraCanvas("Invisible", lonelyOverlay, 0);
        var o2 = NewCanvas("Overlay2", 2); Box(o2, "o2");
        var o1 = NewCanvas("Overlay1", 1); Box(o1, "o1");
        // Camera mode without a camera is treated as an overlay canvas, so order 0 places it just
        // before Overlay1 and Overlay2.
        var noCam = NewCanvas("NoCamera", 0); noCam.GetComponent<Canvas>()!.renderMode = RenderMode.ScreenSpaceCamera; Box(noCam, "nc");
        Loop.Step();
        Assert.Equal(new[] { "BaseCamLow", "BaseCamHigh", "OverlayCamCanvas", "NoCamera", "Overlay1", "Overlay2" },
            UI.DrawOrder.Select(c => c.Name));
    }

    [Fact]
    public void Override_sorting_nested_canvas_draws_on_its_own_and_later_siblings_are_on_top()
    {
        var root = NewCanvas("Root", 0);
        var a = Box(root, "A");
        var nested = Child(root, "Nested", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(10, 10));
        var nc = nested.SceneObject.AddComponent<Canvas>();
        Box(nested.SceneObject, "N");
        var b = Box(root, "B");
        Loop.Step();
        // Without its own sorting, the nested canvas adds its graphics to the root's list at its
        // place among the siblings.
        Assert.Equal(new[] { "A", "N", "B" }, UI.DrawOrder.Single().DrawList.Select(g => g.Name));
        // Now the nested canvas becomes an entry of its own. Its order -1 is below the root's 0,
        // so it draws first, and its image leaves the root's list.
        nc.overrideSorting = true;
        nc.sortingOrder = -1;
        Loop.Step();
        Assert.Equal(new[] { "Nested", "Root" }, UI.DrawOrder.Select(c => c.Name));
        Assert.Equal(new Graphic[] { a, b }, root.GetComponent<Canvas>()!.DrawList);
    }

    [Fact]
    public void Final_colour_multiplies_colour_tint_and_group_alphas()
    {
        var root = NewCanvas();
        var outer = Child(root, "O", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        outer.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = Child(outer.SceneObject, "I", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        inner.SceneObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var img = AddImage(Child(inner.SceneObject, "Img", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero));
        img.color = new Color(1, 1, 1, 0.8f);
        img.SetStateTint(new Color(0.5f, 0.5f, 0.5f, 1));
        Loop.Step();
        // Alpha is 0.8 * 1 * 0.5 * 0.5 = 0.2, from the image, the tint and both groups. The groups
        // affect alpha alone, so red, green and blue are just 1 * 0.5.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.2f), img.FinalColor);
    }

    [Fact]
    public void Renderer_clips_to_masks_and_skips_culled_layers()
    {
        var root = NewCanvas();
        var cam = NewCamera("Cam", CameraRenderType.Base);
        // Only layer 5 passes this mask. The masked view and its image are put on that layer
        // below, and the hidden image on layer 0.
        cam.cullingMask = 1 << 5;
        var canvas = root.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        var view = Child(root, "View", Vector2.Zero, Vector2.Zero, new(100, 100), new(50, 50), Vector2.Zero);
        view.SceneObject.Layer = 5;
        view.SceneObject.AddComponent<RectMask2D>();
        // Larger than the 50 by 50 mask around it, so the drawing has something to clip.
        var inside = AddImage(Child(view.SceneObject, "In", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(200, 200), Vector2.Zero));
        inside.SceneObject.Layer = 5;
        var hidden = AddImage(Child(root, "Hidden", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero));
        hidden.SceneObject.Layer = 0;
        Loop.Step();
        var target = new RecordingDrawTarget();
        UIRenderer.Draw(UI, target);
        // The mask's clip is set before the image and changed again after it. A second "rect"
        // would mean that the culled image was drawn.
        Assert.Equal(new[] { "clip", "rect", "clip" }, target.Calls.Select(c => c.Kind));
        Assert.Equal(new Rect(100, 100, 50, 50), target.Calls[0].Rect);
        // The image's rectangle arrives at full size; cutting it to the mask is left to the clip
        // set before it.
        Assert.Equal(new Rect(100, 100, 200, 200), target.Calls[1].Rect);
    }

    /// <summary>A kind of graphic the kit does not know: two halves, the right one always black.</summary>
    private sealed class Swatch : Graphic
    {
        /// <summary>
        /// Counts calls to Draw, so a test can tell that a disabled graphic is not asked to draw at
        /// all.
        /// </summary>
        public int Drawn;

        /// <summary>
        /// The return value is the number of draw calls issued, which UIRenderer.Draw adds to its
        /// total, so it must match the calls made here.
        /// </summary>
        protected override int Draw(IUIDrawTarget target, Color color)
        {
            Drawn++;
            var r = ScreenRect;
            target.DrawRect(new Rect(r.X, r.Y, r.Width / 2, r.Height), color);
            target.DrawRect(new Rect(r.X + r.Width / 2, r.Y, r.Width / 2, r.Height), Color.Black);
            return 2;
        }
    }

    [Fact]
    public void A_new_kind_of_graphic_draws_itself_in_draw_order()
    {
        var red = new Color(1, 0, 0);
        var green = new Color(0, 1, 0);
        var root = NewCanvas();
        AddImage(Child(root, "Back", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), Vector2.Zero)).color = red;
        var swatch = Child(root, "Swatch", Vector2.Zero, Vector2.Zero, new(20, 30), new(40, 10), Vector2.Zero).SceneObject.AddComponent<Swatch>();
        swatch.color = Color.White * 0.5f;
        AddImage(Child(root, "Front", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 10), Vector2.Zero)).color = green;
        Loop.Step();
        var target = new RecordingDrawTarget();

        var calls = UIRenderer.Draw(UI, target);

        // One call for each of the two images and two for the swatch.
        Assert.Equal(4, calls);
        Assert.Equal(new[] { red, swatch.FinalColor, Color.Black, green }, target.Calls.Select(c => c.Color));
        // The swatch covers (20, 30) with size 40 by 10; half its width is 20, so the halves start
        // at X 20 and X 40.
        Assert.Equal(new Rect(20, 30, 20, 10), target.Calls[1].Rect);
        Assert.Equal(new Rect(40, 30, 20, 10), target.Calls[2].Rect);

        swatch.Enabled = false;
        Loop.Step();
        // This target keeps adding to its list between draws, so the first frame's calls have to
        // be removed before counting again.
        target.Clear();
        UIRenderer.Draw(UI, target);
        Assert.Equal(2, target.Calls.Count);
        // Still 1 from the first draw: the disabled swatch was left out and not merely drawn
        // invisibly.
        Assert.Equal(1, swatch.Drawn);
    }

    [Fact]
    public void Idle_frames_do_no_work_and_a_label_change_rebuilds_only_that_label()
    {
        var root = NewCanvas();
        var labels = new List<Text>();
        for (var i = 0; i < 20; i++)
        {
            var t = Child(root, "L" + i, Vector2.Zero, Vector2.Zero, new(0, i * 20), new(200, 20), Vector2.Zero).SceneObject.AddComponent<Text>();
            t.text = "label " + i;
            labels.Add(t);
        }
        Loop.Step();
        // Read after the first step, which builds all the labels, so that only later work is
        // counted.
        var passes = UI.PassesWithWork;
        Loop.StepFrames(10);
        Assert.Equal(passes, UI.PassesWithWork);

        labels[3].text = "确定 changed";
        Loop.Step();
        Assert.Equal(passes + 1, UI.PassesWithWork);
        // One of twenty labels was touched, and only that one is rebuilt.
        Assert.Equal(1, UI.LastRebuiltGraphics);
    }

    [Fact]
    public void The_headless_host_draws_the_ui_of_each_frame_into_its_recording_target()
    {
        var root = NewCanvas();
        var image = AddImage(Child(root, "I", Vector2.Zero, Vector2.Zero, new(10, 10), new(20, 20), Vector2.Zero));
        image.color = new Color(1, 0, 0, 1);
        var label = Child(root, "T", Vector2.Zero, Vector2.Zero, new(0, 40), new(300, 40), Vector2.Zero).SceneObject.AddComponent<Text>();
        label.text = "确定";
        var host = new Engine.Hosting.HeadlessHost();

        // MaxFrames ends the run after three frames; without a limit the call would not return to
        // the test by itself.
        host.Run(Loop, new Engine.Hosting.HostOptions { TargetFrameRate = 0, MaxFrames = 3 });

        // The target holds the last frame's calls only.
        Assert.Equal(new[] { "rect", "glyph", "glyph" }, host.UITarget.Calls.Select(c => c.Kind));
        Assert.Equal(new Rect(10, 10, 20, 20), host.UITarget.Calls[0].Rect);
        Assert.Equal("确定", host.UITarget.GlyphText());
    }

    [Fact]
    public void Idle_frame_with_drawing_allocates_nothing()
    {
        var root = NewCanvas();
        for (var i = 0; i < 50; i++)
        {
            var rt = Child(root, "I" + i, Vector2.Zero, Vector2.Zero, new(i, i), new(20, 20), Vector2.Zero);
            AddImage(rt);
        }
        var label = Child(root, "T", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(300, 40), Vector2.Zero).SceneObject.AddComponent<Text>();
        label.text = "网络出问题了 OK";
        // A target that stores nothing, so the bytes measured below do not come from recording
        // draw calls.
        var target = new NullDrawTarget();
        using var drawer = UIDrawer.Attach(Loop, target);
        var es = NewEventSystem();
        es.GetComponent<Engine.UI.Events.StandaloneInputModule>()!.readMouse = true;
        // Puts the pointer over the UI, so the measured frames include the hit test as well as the
        // drawing.
        Loop.Input.MousePosition = new Vector2(15, 750 - 15);
        // Warm-up: the first frames build the graphics and fill buffers, and those one-time
        // allocations must be over before counting starts.
        Loop.StepFrames(3);
        Assert.True(es.IsPointerOverGameObject());
        // The counter covers this thread alone, so allocations by other threads do not disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Loop.StepFrames(20);
        var after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        _ = es;
    }

    /// <summary>
    /// Accepts each draw call and drops it.
    /// </summary>
    private sealed class NullDrawTarget : IUIDrawTarget
    {
        public void SetClip(Rect? clip) { }
        public void DrawRect(Rect rect, Color color) { }
        public void DrawSprite(Sprite sprite, Rect rect, Rect source, Color color, bool sliced) { }
        public void DrawGlyph(int codepoint, float x, float top, float size, Color color, bool bold) { }
    }
}
