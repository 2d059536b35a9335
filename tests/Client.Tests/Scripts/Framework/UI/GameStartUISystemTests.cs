/*
 * Tests GameStartUISystem, the singleton that opens and closes the launcher's native forms and
 * keeps each open one in a field. The base class destroys the old instance before each test, so
 * every test starts with no form open. The tests check that a repeated open keeps the same form,
 * that each form has its sorting order, and that opening and closing the loading form tracks one
 * analytics event each. The last two raise Resource_OnSuccess, which closes the forms unless
 * HotUpdateFinished is set.
 */
using Client.Framework;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.UI;

public sealed class GameStartUISystemTests : LauncherUITestBase
{
    [Fact]
    public void Initialization_begins_is_tracked_once_and_complete_on_close()
    {
        var ui = GameStartUISystem.instance;
        // The hook is static and outlives this test, so the finally block puts back one that
        // returns null.
        GameStartUISystem.SDKPackageChannel = () => "chan-7";
        try
        {
            ui.OpenResourceLoadingForm(false);
            // Changing to the other variant opens a new form but must not track a second begin
            // event, and the second close below must not track a second complete event.
            ui.OpenResourceLoadingForm(true);
            ui.CloseResourceLoadingForm();
            ui.CloseResourceLoadingForm();
        }
        finally
        {
            GameStartUISystem.SDKPackageChannel = static () => null;
        }
        Assert.Equal(new[] { "Initialization_begins", "Initialization_complete" }, Analytics.Events.Select(e => e.Name));
        var begins = Analytics.Events[0];
        Assert.Equal(new[] { "DeviceModel", "OSVersion", "dyfenbao" }, begins.Properties.Select(p => p.Key));
        // The channel returned by the hook is sent as the dyfenbao property.
        Assert.Equal("chan-7", begins["dyfenbao"]);
        Assert.True(Sink.Contains(Engine.Logging.LogKind.Info, "打点Initialization_begins"));
        Assert.True(Sink.Contains(Engine.Logging.LogKind.Info, "打点Initialization_complete"));
    }

    [Fact]
    public void Switching_to_the_H5_variant_closes_the_normal_form()
    {
        var ui = GameStartUISystem.instance;
        ui.OpenResourceLoadingForm(false);
        var normal = ui.m_resLoadingForm!;
        Assert.Equal(10001, normal.Canvas!.sortingOrder);
        ui.OpenResourceLoadingForm(true);
        var h5 = ui.m_resLoadingForm!;
        Assert.NotSame(normal, h5);
        Assert.Equal("H5LoadingForm", h5.Name);
        Assert.Equal(11001, h5.Canvas!.sortingOrder);
        // Asking again for the variant already open keeps the form, where asking for the other one
        // replaced it.
        ui.OpenResourceLoadingForm(true);
        Assert.Same(h5, ui.m_resLoadingForm);
        // Destruction takes effect with the frame, so the old form is checked only after a step.
        Loop.Step();
        Assert.False(Component.IsAlive(normal));
    }

    [Fact]
    public void Pickers_and_h5_forms_open_once_with_their_orders()
    {
        var ui = GameStartUISystem.instance;
        ui.OpenLoginSelectForm();
        var picker = ui.m_loginSelectForm!;
        ui.OpenLoginSelectForm();
        Assert.Same(picker, ui.m_loginSelectForm);
        Assert.Equal(10000, picker.Canvas!.sortingOrder);
        ui.OpenH5WebViewForm();
        // 11000 puts the web view above the picker at 10000.
        Assert.Equal(11000, ui.m_h5WebViewForm!.Canvas!.sortingOrder);
        ui.CloseLoginSelectForm();
        Assert.Null(ui.m_loginSelectForm);
    }

    [Fact]
    public void Close_all_leaves_the_h5_web_view_and_runs_on_resource_success()
    {
        var ui = GameStartUISystem.instance;
        ui.OpenLoginSelectForm();
        ui.OpenResourceLoadingForm(false);
        ui.OpenMessageBox("m", () => { }, null, "确定", "取消", false);
        ui.OpenH5WebViewForm();
        // The system clears its fields during the dispatch, so they are checked at once. The scene
        // objects are looked up after a frame, when the closed ones are gone.
        EventDispatcher.instance.DispatchEvent(EventIDDefine.Resource_OnSuccess);
        Assert.Null(ui.m_loginSelectForm);
        Assert.Null(ui.m_resLoadingForm);
        Assert.Null(ui.m_messageBoxForm);
        Assert.NotNull(ui.m_h5WebViewForm);
        Loop.Step();
        Assert.NotNull(At("NativeUIRoot/H5WebViewForm"));
        Assert.Null(At("NativeUIRoot/ResourceLoadingForm"));
    }

    [Fact]
    public void The_entry_object_can_take_over_resource_success()
    {
        var ran = 0;
        // With this hook set, resource success runs it in place of the closing, so the loading
        // form must still be open afterwards.
        GameStartUISystem.HotUpdateFinished = () => ran++;
        var ui = GameStartUISystem.instance;
        ui.OpenResourceLoadingForm(false);
        EventDispatcher.instance.DispatchEvent(EventIDDefine.Resource_OnSuccess);
        Assert.Equal(1, ran);
        Assert.NotNull(ui.m_resLoadingForm);
        // Static state again: left in place, the hook would keep later users of the event from
        // closing their forms.
        GameStartUISystem.HotUpdateFinished = null;
    }
}
