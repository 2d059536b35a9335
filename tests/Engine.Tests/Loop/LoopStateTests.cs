/*
 * Shows which engine state belongs to one loop and which is shared by the process. The first test
 * fills the fixture's loop, builds a second one and checks that the static members now answer for
 * the second, while lookups that name a loop still reach either. The second test changes many
 * static settings and checks that a single EngineStatics.Reset restores them all.
 */
using Engine.Device;
using Engine.Loop;
using Engine.Net;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI.Events;

namespace Engine.Tests.Loop;

/// <summary>World registries belong to their loop; process-wide settings have one reset.</summary>
public class LoopStateTests : EngineFixture
{
    [Fact]
    public void Two_loops_do_not_see_each_others_world()
    {
        // Created while the fixture's loop is the current one, which is what ties these objects to
        // it.
        var firstLight = new SceneObject("sun").AddComponent<Light>();
        var firstEvents = new SceneObject("es").AddComponent<EventSystem>();
        RenderSettings.sun = firstLight;
        // Never returned to the pool, so the active count of 0 seen from the second loop shows
        // that the pools are separate.
        var firstBuffer = CommandBufferPool.Get("a");

        // Building a loop makes it current, so from here the static members and new scene objects
        // use the second one.
        using var second = new EngineLoop(new ManualClock());
        Assert.Empty(Light.ActiveLights);
        Assert.Null(EventSystem.current);
        Assert.Null(RenderSettings.sun);
        Assert.Equal(0, CommandBufferPool.CountActive);
        Assert.Equal(0, WebRequest.InFlightCount);
        var secondLight = new SceneObject("lamp").AddComponent<Light>();

        Assert.Equal(new[] { firstLight }, Light.ActiveIn(Loop));
        Assert.Equal(new[] { secondLight }, Light.ActiveIn(second));
        Assert.Same(firstEvents, EventSystem.CurrentOf(Loop));
        Assert.Same(firstLight, RenderSettings.SunOf(Loop));
        Assert.Null(RenderSettings.SunOf(second));
        _ = firstBuffer;
    }

    [Fact]
    public void The_one_reset_puts_process_wide_settings_back_and_runs_registered_resets()
    {
        // The values set here differ from the defaults asserted below, so a setting that the reset
        // missed would fail its check.
        QualitySettings.targetFrameRate = 30;
        RenderSettings.ambientLight = Color.White;
        Engine.Physics.Physics.queriesHitTriggers = true;
        Shader.SetGlobalFloat("_Fog", 2f);
        Screen.Dpi = 300;
        Layers.SetName(8, "Building");
        SpriteLibrary.Register("ui/icon", new Sprite("icon", "icon.png", 4, 4));
        Engine.UI.FontLibrary.SetDefault(new Engine.UI.Font("Backend Face"));
        Engine.Templates.TemplateAssets.Register(typeof(Color), _ => Color.White);
        var registeredRan = 0;
        // Other code can add its own reset action; the counter shows that it runs once per reset.
        EngineStatics.Register(() => registeredRan++);

        EngineStatics.Reset();

        Assert.Equal(-1, QualitySettings.targetFrameRate);
        Assert.Equal(RenderSettings.DefaultAmbientLight, RenderSettings.ambientLight);
        Assert.False(Engine.Physics.Physics.queriesHitTriggers);
        Assert.Equal(0f, Shader.GetGlobalFloat(Shader.PropertyToID("_Fog")));
        Assert.Equal(96f, Screen.Dpi);
        Assert.Equal("", Layers.LayerToName(8));
        Assert.Null(SpriteLibrary.Find("ui/icon"));
        Assert.Equal(Engine.UI.FontLibrary.DefaultName, Engine.UI.FontLibrary.Default.Name);
        // True with a null result means the type is still known but the name finds nothing. The
        // resolver registered above would have returned white for any name.
        Assert.True(Engine.Templates.TemplateAssets.TryResolve(typeof(Color), "nope", out var colour));
        Assert.Null(colour);
        Assert.Equal(1, registeredRan);
    }
}
