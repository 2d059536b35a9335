/*
 * Checks UIManager through its life cycle of forms: opening by path, sorting, hiding, closing,
 * pooling and removal. Opening gives a form a sequence number and a sorting order at once, whereas
 * Close only marks it, and a tick later recycles it and updates the rest. For that reason most
 * tests open forms, step a Frame and then read GetForms, the sorting orders or the scene camera's
 * mask. Sequence numbers start at 0 and rise with each opening, while the open order used for
 * sorting counts from 1 among the forms still present.
 */
using Client.Framework;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Client.Tests.Scripts.Framework.UI.Forms;

public sealed class UIManagerTests : FormTestBase
{
    [Fact]
    public void Init_builds_the_root_the_event_system_and_the_form_camera_in_the_main_stack()
    {
        var manager = Manager;
        Assert.Same(Boot.Transform, manager.m_uiRoot!.Transform.Parent);
        Assert.Same(Boot, manager.rootObj);
        Assert.Equal("ObjPool", manager.GetObjPoolRoot()!.SceneObject.Name);
        Assert.Same(manager.m_uiRoot.Transform, manager.GetEventSystem()!.Transform.Parent);
        var camera = manager.GetCamera()!;
        Assert.Equal("Camera_Form", camera.Name);
        Assert.Equal(CameraRenderType.Overlay, camera.renderType);
        Assert.True(camera.orthographic);
        // The mask 32 is the single bit 1 << 5, so this camera draws one layer. As an overlay
        // camera that clears nothing, it draws over the main camera, whose stack must contain it.
        Assert.Equal((0f, 200f, 1f, 10f, 32), (camera.nearClipPlane, camera.farClipPlane, camera.orthographicSize, camera.depth, camera.cullingMask));
        Assert.Equal(CameraClearFlags.Nothing, camera.clearFlags);
        Assert.Contains(camera, CameraControl.instance!.MainCamera!.Stack);
        // The cached mask starts at -1000 and takes the scene camera's value once a full-screen
        // form opens.
        Assert.Equal(-1000, manager.CachedCullingMask);
        Assert.Equal(0, UIManager.suiSystemRenderFrameCounter);
    }

    [Fact]
    public void Two_openings_of_one_path_make_two_forms_sorted_by_open_order_within_priority_and_mode()
    {
        RegisterForm("Forms/A");
        RegisterForm("Forms/High", "\"priority\": \"Priority3\"");
        var first = Manager.OpenFromInResourceForm("Forms/A", false, false)!;
        var second = Manager.OpenFromInResourceForm("Forms/A", false, false)!;
        var camera = Manager.OpenFromInResourceForm("Forms/High", false, true)!;
        Assert.Equal(second.GetSequence(), first.GetSequence() + 1);
        Assert.Equal("A", first.Name);
        // The order is a base of 10000, or 0 for a form opened in camera mode (last argument
        // true), plus 1000 for each priority step and 10 for each open order. The camera form is
        // third with Priority3: 0 + 3000 + 30 = 3030.
        Assert.Equal(10000 + 10, first.GetSortingOrder());
        Assert.Equal(10000 + 20, second.GetSortingOrder());
        Assert.Equal(3000 + 30, camera.GetSortingOrder());
        Assert.Equal(10010, first.Canvas!.sortingOrder);
        Assert.Equal(13050, first.CalculateSortingOrder(enFormPriority.Priority3, 5));
        Assert.Equal(3050, camera.CalculateSortingOrder(enFormPriority.Priority3, 5));
        Frame();
        // After the frame the list runs by rising sorting order: 3030, 10010, 10020. The top form
        // is the last, even though the camera form was opened later.
        Assert.Equal(new[] { camera, first, second }, Manager.GetForms());
        Assert.Same(second, Manager.GetTopForm());
    }

    [Theory]
    [InlineData(99, 990)]
    [InlineData(100, 0)]
    [InlineData(123, 230)]
    public void Open_orders_of_100_or_more_are_taken_mod_100(int openOrder, int term)
    {
        RegisterForm("Forms/A");
        var form = Manager.OpenFromInResourceForm("Forms/A", false, false)!;
        // Order 123 becomes 23 and adds 230. The remainder keeps this term at 990 or less, so it
        // cannot reach the next priority's step of 1000.
        Assert.Equal(10000 + term, form.CalculateSortingOrder(enFormPriority.Priority0, openOrder));
    }

    [Fact]
    public void A_singleton_opened_again_is_brought_to_the_front_with_a_new_sequence_and_no_second_object()
    {
        RegisterForm("Forms/Single", "\"isSingleton\": true");
        RegisterForm("Forms/A");
        var single = Manager.OpenFromInResourceForm("Forms/Single", false, false)!;
        var other = Manager.OpenFromInResourceForm("Forms/A", false, false)!;
        Frame();
        single.Hide(enFormHideFlag.HideByCustom);
        var again = Manager.OpenFromInResourceForm("Forms/Single", false, false);
        Assert.Same(single, again);
        // The two openings used 0 and 1, so reopening gives 2. That makes the singleton the second
        // of two open forms, hence 10020, while the other form's order and the list itself are
        // only brought up to date by the next frame.
        Assert.Equal(2, single.GetSequence());
        Assert.Equal(10020, single.GetSortingOrder());
        Assert.Equal(new[] { single, other }, Manager.GetForms());
        Frame();
        Assert.Equal(10010, other.GetSortingOrder());
        Assert.Same(single, Manager.GetTopForm());
        // Reopening does not clear a custom hide flag, so the form is on top and still hidden.
        Assert.True(single.IsHided());
        var root = Manager.m_uiRoot!.Transform;
        Assert.Single(Enumerable.Range(0, root.ChildCount), i => root.GetChild(i).SceneObject.Name == "Single");
    }

    [Fact]
    public void Pooled_forms_are_reused_by_path_ignoring_case_and_close_by_path_is_exact()
    {
        RegisterForm("Forms/Pooled");
        // Both spellings are registered, so either path can be opened, and the test shows whether
        // the pool treats them as one.
        RegisterForm("forms/pooled");
        var form = Manager.OpenFromInResourceForm("Forms/Pooled", true, false)!;
        Manager.CloseForm("Forms/Pooled");
        Frame();
        Assert.Empty(Manager.GetForms());
        Assert.Same(form, Assert.Single(Manager.PooledForms));
        Assert.False(form.SceneObject.ActiveSelf);
        Assert.True(form.IsHided());

        var reused = Manager.OpenFromInResourceForm("forms/pooled", true, false);
        Assert.Same(form, reused);
        Assert.True(form.SceneObject.ActiveSelf);
        Assert.False(form.IsHided());
        // The reused form takes the path it was just opened with. Closing compares paths exactly,
        // so the earlier spelling no longer matches it.
        Assert.Equal("forms/pooled", form.formPath);
        Manager.CloseForm("Forms/Pooled");
        Assert.False(form.IsNeedClose());
        Manager.CloseForm("forms/pooled");
        Assert.True(form.IsNeedClose());
    }

    [Fact]
    public void A_tick_recycles_a_closed_middle_form_and_still_updates_the_form_that_moved_into_its_place()
    {
        RegisterForm("Forms/A");
        RegisterForm("Forms/Fading", "\"formFadeInAnimationType\": \"Animation\", \"formFadeInAnimationName\": \"In\"",
            extraComponents: """{ "type": "Animation", "playAutomatically": false, "clips": [ { "name": "In", "length": 0.5 } ] }, { "type": "UIAnimationScript" }""");
        var a = Manager.OpenFromInResourceForm("Forms/A", false, false)!;
        var b = Manager.OpenFromInResourceForm("Forms/A", false, false)!;
        var c = Manager.OpenFromInResourceForm("Forms/Fading", false, false)!;
        // Close only marks b. During the tick c moves from index 2 into the freed index 1, so the
        // loop must visit that index again or c would miss its update.
        b.Close();
        Manager.TickForms();
        Assert.Equal(new[] { a, c }, Manager.GetForms());
        Assert.True(c.IsInFadeIn());
        Assert.Equal(new[] { a.GetSequence(), c.GetSequence() }, Manager.ExistFormSequences);
        // Without b, c is the second open form and drops from 10030 to 10020. Its sequence number
        // does not change.
        Assert.Equal(10020, c.GetSortingOrder());
    }

    [Fact]
    public void Close_all_with_and_without_an_exception_list()
    {
        RegisterForm("Forms/A");
        RegisterForm("Forms/Keep");
        var sorted = 0;
        Manager.onFormSorted = _ => sorted++;
        Manager.OpenFromInResourceForm("Forms/A", false, false);
        Manager.OpenFromInResourceForm("Forms/A", false, false);
        // With null as the exception list the forms are gone at once, without a frame, and the
        // sort callback does not run.
        Manager.CloseAllForm(null, true, false);
        Assert.Empty(Manager.GetForms());
        Assert.Equal(0, sorted);

        Manager.OpenFromInResourceForm("Forms/A", false, false);
        var keep = Manager.OpenFromInResourceForm("Forms/Keep", false, false)!;
        List<UIFormScript>? seen = null;
        // The callback copies the list, so later changes by the manager cannot alter what is
        // compared.
        Manager.onFormSorted = list => seen = new List<UIFormScript>(list);
        Manager.CloseAllForm(new[] { "Forms/Keep" }, true, false);
        Assert.Equal(new[] { keep }, seen);
        // An empty exception list is not treated like null: the callback still runs and receives a
        // list with no forms.
        Manager.CloseAllForm(Array.Empty<string>(), true, false);
        Assert.Empty(seen!);
    }

    [Fact]
    public void An_open_full_screen_form_hides_the_scene_camera_until_it_is_recycled()
    {
        RegisterForm("Forms/Full", "\"fullscreenUI\": true");
        var form = Manager.OpenFromInResourceForm("Forms/Full", false, false)!;
        // Opening saves the scene camera's mask of 1 and sets the camera to 0. Closing alone does
        // not restore it, since the form stays listed until it is recycled.
        Assert.Equal(1, Manager.CachedCullingMask);
        Assert.Equal(0, SceneCamera.cullingMask);
        Manager.CloseForm(form);
        Assert.Equal(0, SceneCamera.cullingMask);
        Frame();
        Loop.Step();
        // For the form that is not pooled, the mask is read after an extra loop step and a direct
        // call. The pooled form below has it back after one Frame.
        Manager.JudgeIsCloseSceneCamera();
        Assert.Equal(1, SceneCamera.cullingMask);

        var pooled = Manager.OpenFromInResourceForm("Forms/Full", true, false)!;
        Assert.Equal(0, SceneCamera.cullingMask);
        Manager.CloseForm(pooled);
        Frame();
        Assert.Equal(1, SceneCamera.cullingMask);
    }

    [Fact]
    public void Hide_under_forms_and_the_modal_rule_apply_at_the_next_list_processing()
    {
        RegisterForm("Forms/A");
        RegisterForm("Forms/Keep", "\"alwaysKeepVisible\": true");
        RegisterForm("Forms/Cover", "\"hideUnderForms\": true, \"isModal\": true");
        var below = Manager.OpenFromInResourceForm("Forms/A", false, false)!;
        var keep = Manager.OpenFromInResourceForm("Forms/Keep", false, false)!;
        var cover = Manager.OpenFromInResourceForm("Forms/Cover", false, false)!;
        Frame();
        // The cover hides the plain form, while alwaysKeepVisible exempts the other one. The modal
        // rule still applies to that form, so it stays visible but takes no pointer input.
        Assert.True(below.IsHided());
        Assert.False(below.IsCanvasEnabled());
        Assert.False(keep.IsHided());
        Assert.False(keep.GetGraphicRaycaster()!.Enabled);
        Assert.True(cover.GetGraphicRaycaster()!.Enabled);

        // A hidden cover neither hides nor blocks the forms below it. The request makes the next
        // frame work this out again.
        cover.Hide(enFormHideFlag.HideByCustom);
        Manager.RequestUpdateRaycasterAndHide();
        Frame();
        Assert.False(below.IsHided());
        Assert.True(below.GetGraphicRaycaster()!.Enabled);
        Assert.True(keep.GetGraphicRaycaster()!.Enabled);
    }

    [Fact]
    public void Routes_name_the_path_from_the_form_or_from_the_top_of_the_scene()
    {
        RegisterForm("Forms/ShopForm", children: """{ "name": "Content", "components": [ { "type": "RectTransform" } ], "children": [ { "name": "Btn", "components": [ { "type": "RectTransform" } ] } ] }""");
        var form = Manager.OpenFromInResourceForm("Forms/ShopForm", false, false)!;
        var btn = form.Transform.Find("Content/Btn")!.SceneObject;
        // Under a form the route starts with the form's name and leaves out the objects above it.
        // Elsewhere it starts at the top of the scene, as with BootObj below.
        Assert.Equal("ShopForm/Content/Btn", Manager.GetRoute(btn, "/"));
        Assert.Equal("", Manager.GetRoute(null, "/"));
        var outside = new SceneObject("Leaf");
        outside.Transform.SetParent(Boot.Transform, false);
        Assert.Equal("BootObj>Leaf", Manager.GetRoute(outside, ">"));
        string? route = null;
        Manager.onGuideClickAction = r => route = r;
        Manager.OnHandleGuideClick(btn);
        Assert.Equal("ShopForm/Content/Btn", route);
    }

    [Fact]
    public void A_template_without_a_form_script_is_placed_unmanaged_and_still_takes_a_sequence_number()
    {
        Engine.Templates.TemplateLibrary.Register("Forms/Plain", Engine.Templates.SceneTemplate.Parse("""{ "name": "Plain", "components": [ { "type": "RectTransform" } ] }""")!);
        RegisterForm("Forms/A");
        Assert.Null(Manager.OpenFromInResourceForm("Forms/Plain", false, false));
        Assert.Null(Manager.OpenFromInResourceForm("Forms/Missing", false, false));
        var form = Manager.OpenFromInResourceForm("Forms/A", false, false)!;
        // Plain used number 0 although it has no form script, and the missing path used none, so
        // the first managed form gets 1.
        Assert.Equal(1, form.GetSequence());
        Assert.Same(Manager.m_uiRoot!.Transform, Loop.World.FindObject("Plain")!.Transform.Parent);
        Assert.DoesNotContain(Manager.GetForms(), f => f.Name == "Plain");
    }

    [Fact]
    public void Disable_and_enable_input_switch_the_event_system_object()
    {
        Manager.DisableInput();
        Assert.False(Manager.GetEventSystem()!.SceneObject.ActiveSelf);
        Manager.EnableInput();
        Assert.True(Manager.GetEventSystem()!.SceneObject.ActiveSelf);
        var obj = new SceneObject("Pooled");
        obj.Transform.LocalScale = new System.Numerics.Vector3(3, 3, 3);
        Manager.SetObjPool(obj);
        Assert.Same(Manager.GetObjPoolRoot(), obj.Transform.Parent);
        // Moving an object into the pool resets its scale from 3 to 1.
        Assert.Equal(System.Numerics.Vector3.One, obj.Transform.LocalScale);
    }

    [Fact]
    public void Pooled_open_and_close_cycles_allocate_nothing_after_the_first_and_keep_the_object_count()
    {
        RegisterForm("Forms/Pooled", children: Button("Ok") + ", " + Button("Cancel", 300));
        void Cycle()
        {
            var form = Manager.OpenFromInResourceForm("Forms/Pooled", true, false);
            Manager.CloseForm(form);
            Manager.TickForms();
            Loop.Step();
            Manager.EndFrame();
        }
        static int Count(Engine.Scene.Transform t)
        {
            var n = 1;
            for (var i = 0; i < t.ChildCount; i++) n += Count(t.GetChild(i));
            return n;
        }
        // Two cycles run before measuring, so building the form and filling the pool are not
        // counted. The thread's byte counter does not fall on a collection, so a difference of 0
        // over 100 cycles means nothing was allocated.
        Cycle();
        Cycle();
        var objects = Count(Manager.m_uiRoot!.Transform);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(objects, Count(Manager.m_uiRoot.Transform));
        Assert.Single(Manager.PooledForms);
    }

    [Fact]
    public void A_form_destroyed_by_someone_else_leaves_the_lists_at_the_next_pass()
    {
        RegisterForm("Forms/A");
        var a = Manager.OpenFromInResourceForm("Forms/A", false, false)!;
        var b = Manager.OpenFromInResourceForm("Forms/A", false, false)!;
        Frame();
        // This destroys the object without going through Close, so the manager has to notice it in
        // its next pass. Form b then becomes the first open form and moves from 10020 to 10010.
        Engine.Scene.SceneObject.DestroyNow(a.SceneObject);
        Frame();
        Assert.Equal(new[] { b }, Manager.GetForms());
        Assert.Equal(new[] { b.GetSequence() }, Manager.ExistFormSequences);
        Assert.Equal(10010, b.GetSortingOrder());
    }
}
