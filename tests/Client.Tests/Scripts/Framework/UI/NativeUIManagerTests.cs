/*
 * Exercises NativeUIManager: the root, camera and event system it sets up under the boot object,
 * and the forms it opens from template paths, reuses and closes. Scene objects that a test wants
 * the manager to adopt are created before NativeUIManager.instance is read. Boot, Loop and UI are
 * inherited from LauncherUITestBase. Checks for destroyed objects come after a Loop.Step.
 */
using Client.Framework;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Engine.UI.Events;

namespace Client.Tests.Scripts.Framework.UI;

public sealed class NativeUIManagerTests : LauncherUITestBase
{
    [Fact]
    public void Init_builds_the_root_event_system_and_camera_under_the_boot_object()
    {
        var manager = NativeUIManager.instance;
        Assert.Same(Boot, manager.rootObj);
        Assert.Same(Boot.Transform.Find("NativeUIRoot")!.SceneObject, manager.nativeUIRoot);
        Assert.NotNull(Boot.Transform.Find("EventSystem")!.SceneObject.GetComponent<EventSystem>());
        Assert.NotNull(Boot.Transform.Find("EventSystem")!.SceneObject.GetComponent<StandaloneInputModule>());
        Assert.Null(manager.SceneBGForm);

        var camera = manager.GetCamera()!;
        Assert.Equal("NativeUICamera", camera.Name);
        Assert.Same(manager.nativeUIRoot!.Transform, camera.Transform.Parent);
        Assert.Equal((CameraRenderType.Base, false, true, 1f, 0f, 200f), (camera.renderType, camera.renderShadows, camera.orthographic, camera.orthographicSize, camera.nearClipPlane, camera.farClipPlane));
        // The culling mask 32 is 1 << 5, the bit of layer 5, on which the camera object itself is
        // expected below.
        Assert.Equal((CameraClearFlags.Nothing, 32, 10f, false), (camera.clearFlags, camera.cullingMask, camera.depth, camera.useOcclusionCulling));
        Assert.Equal(5, camera.SceneObject.Layer);
    }

    [Fact]
    public void An_existing_event_system_and_scene_background_are_used()
    {
        // The object is deliberately not called "EventSystem": the manager has to find it by its
        // component, move it under Boot, and create no second one. All of this must exist before
        // instance is read.
        var es = new SceneObject("MyEvents");
        es.AddComponent<EventSystem>();
        var root = new SceneObject("NativeUIRoot");
        root.Transform.SetParent(Boot.Transform, false);
        var bg = new SceneObject("SceneBGForm");
        bg.Transform.SetParent(root.Transform, false);

        var manager = NativeUIManager.instance;
        Assert.Same(root, manager.nativeUIRoot);
        Assert.Same(bg, manager.SceneBGForm);
        Assert.Same(Boot.Transform, es.Transform.Parent);
        Assert.Null(Boot.Transform.Find("EventSystem"));

        manager.CloseSceneBGForm();
        Loop.Step();
        Assert.False(SceneObject.IsAlive(bg));
    }

    [Fact]
    public void Open_form_reuses_an_open_form_and_puts_its_canvas_on_the_launcher_camera()
    {
        var manager = NativeUIManager.instance;
        var form = manager.OpenForm("Prefab/MessageBoxForm", 12000)!;
        // The second call asks for order 5, yet the canvas is still expected at 12000 below, so
        // reopening an open form leaves its sorting order alone.
        Assert.Same(form, manager.OpenForm("Prefab/MessageBoxForm", 5));
        Assert.Equal("MessageBoxForm", form.Name);
        Assert.Same(manager.nativeUIRoot!.Transform, form.Transform.Parent);
        var canvas = form.Canvas!;
        Assert.Equal((RenderMode.ScreenSpaceCamera, 12000, true), (canvas.renderMode, canvas.sortingOrder, canvas.pixelPerfect));
        Assert.Same(manager.GetCamera(), canvas.worldCamera);
        Assert.Equal("Prefab/MessageBoxForm", form.formPath);

        manager.CloseForm(form);
        Loop.Step();
        Assert.False(Component.IsAlive(form));
        // Once closed, the form is no longer a candidate for reuse, so the same path yields a new
        // instance.
        Assert.NotSame(form, manager.OpenForm("Prefab/MessageBoxForm", 12000));
    }

    [Fact]
    public void A_missing_template_gives_no_form()
    {
        Assert.Null(NativeUIManager.instance.OpenForm("Prefab/NoSuchForm", 1));
    }

    [Fact]
    public void Form_components_are_initialised_with_their_form_before_their_creation()
    {
        var form = NativeUIManager.instance.OpenForm("Prefab/GameStart/ResourceLoadingForm", 10001)!;
        var loading = form.GetComponent<ResourceLoadingForm>()!;
        Assert.Same(form, loading.belongedForm);
        Assert.NotNull(loading.m_slider);
        // No stage has been reported yet; this text is already shown when the form opens.
        Assert.Equal("配置加载中", loading.m_loadText!.text);
        Assert.True(form.IsInitialized);
    }

    [Fact]
    public void Component_lookup_checks_the_object_then_its_children_depth_first()
    {
        var form = NativeUIManager.instance.OpenForm("Prefab/MessageBoxForm", 12000)!;
        var box = form.GetComponent<NativeMessageBoxForm>()!;
        // The search starts at the given object, so a component on that object is returned before
        // any child is visited.
        Assert.Same(box, box.GetComponentInChildren<NativeMessageBoxForm>(form.SceneObject));
        var label = box.GetComponentInChildren<Text>(form.Transform.Find("Content/btnGroup")!.SceneObject)!;
        Assert.Equal("确定", label.text);
        Assert.Null(box.GetComponentInChildren<Slider>(form.SceneObject));
    }

    [Fact]
    public void Launcher_forms_are_drawn_by_the_launcher_camera_only_on_layer_5()
    {
        NativeUIManager.instance.OpenForm("Prefab/GameStart/ResourceLoadingForm", 10001);
        Loop.Step();
        var target = new RecordingDrawTarget();
        UIRenderer.Draw(UI, target);
        // The text reaching the target shows that the form's objects pass the camera's layer mask,
        // not merely that the form exists.
        Assert.Contains("配置加载中", target.GlyphText());
        Assert.Contains(target.Calls, c => c.Kind == "rect");
    }
}
