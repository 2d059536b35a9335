/*
 * Checks how GameGradingManager picks a quality tier for a device and applies it to the engine,
 * the render pipeline, the capture driver and the settings store. The manager does its grading
 * while GetInstance creates it, so tables, saved settings, platform and device must be in place
 * before that call. It chooses a table, scores the hardware, applies the tier that fits and then
 * lets saved choices override parts of the result. Tests read the outcome from the manager,
 * QualitySettings, the pipeline asset, Store and the logged warnings.
 */
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Device;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Rendering.Volumes;
using Engine.Scene;

namespace Client.Tests.Scripts.Framework.GameGradingManage;

public sealed class GameGradingManagerTests : RenderTestBase
{
    /// <summary>
    /// Runs before each test and fixes the baseline that the expected values rest on. The model
    /// name matters too: Xiaomi-like names would start with lighter settings and change the frame
    /// rate and grab pass.
    /// </summary>
    public GameGradingManagerTests()
    {
        // 8 cores, 2400 MHz, 7600 MB, GPU not in the table: score 70.
        WriteResource("gpu_config", TierTables.Gpu());
        Machine.DeviceModel = "Pixel 7";
    }

    /// <summary>
    /// Items read as tier:required score, and the device scores 70. In the first row 0 and 50 are
    /// met, 50 is the higher, so tier 1 (Medium) wins. On equal requirements the later item wins,
    /// an item for tier 4 is not chosen by score, and Low is the result when nothing qualifies.
    /// </summary>
    [Theory]
    [InlineData("0:0,1:50,2:80,3:110", GameGrading.Medium)]
    [InlineData("0:0,1:70,2:80", GameGrading.Medium)]
    [InlineData("0:0,1:70,2:70", GameGrading.High)]
    [InlineData("1:71,2:80", GameGrading.Low)]
    [InlineData("0:0,4:70", GameGrading.Low)]
    [InlineData("", GameGrading.Low)]
    public void The_scored_tier_is_the_qualifying_item_with_the_highest_requirement(string items, GameGrading expected)
    {
        // Splitting an empty string would give one empty part, and int.Parse would throw on it, so
        // the empty table is built separately.
        var parts = items.Length == 0 ? Array.Empty<string>() : items.Split(',');
        WriteResource("GameGradingConfig_Android", TierTables.Table(parts.Select(p => TierTables.Item(int.Parse(p.Split(':')[0]), int.Parse(p.Split(':')[1]))).ToArray()));

        var manager = GameGradingManager.GetInstance();

        Assert.Equal(70, manager.HardwareScore);
        Assert.Equal(expected, manager.CurGameGrading);
        Assert.Contains("Game Grading->" + expected, Warnings);
    }

    /// <summary>
    /// Applies one tier whose values differ from the usual ones and follows them to each place they
    /// must reach: engine settings, pipeline asset, capture size, grab pass, event and store.
    /// </summary>
    [Fact]
    public void A_tier_apply_sets_engine_pipeline_capture_and_store_in_order()
    {
        WriteResource("GameGradingConfig_Android", TierTables.Table(TierTables.Item(0, 0), TierTables.Item(1, 50, fps: 45, msaa: 4, custom: false, width: 1600, height: 900)));
        var asset = UsePipeline();
        var grab = new EffectGrabPass();
        asset.GetRenderer().AddFeature(grab);
        var driver = new SceneObject("Capture").AddComponent<FixedSceneCaptureDriver>();
        var raised = 0;

        var manager = GameGradingManager.GetInstance();
        // Subscribed after creation, so the tier applied inside GetInstance is not counted and the
        // single raise comes from the explicit call below.
        manager.OnChangeGameSettingsByGameGrading += () => raised++;
        manager.ChangeGameSettingsByGameGrading(GameGrading.Medium, false);

        Assert.Equal((0, 45), (QualitySettings.vSyncCount, QualitySettings.targetFrameRate));
        Assert.True(Physics.autoSyncTransforms);
        Assert.Equal(300, Shader.globalMaximumLOD);
        Assert.Equal((false, 4, 40f, 16, 2), (asset.supportsHDR, asset.msaaSampleCount, asset.shadowDistance, asset.colorGradingLutSize, asset.shadowCascadeCount));
        Assert.Equal((1600, 900), (driver.referenceWidth, driver.referenceHeight));
        Assert.False(grab.isActive);
        Assert.Equal(1, raised);
        // The tier is stored as its number, 1 for Medium. The default of -1 is no tier, so a key
        // that was not written cannot pass.
        Assert.Equal(1, Store.GetInt("quality.game_grading", -1));
        // The log line must be the last warning, which places it after the warnings written during
        // creation.
        Assert.Equal("ChangeGameSettingsByGameGrading->Medium", Warnings.Last());
    }

    /// <summary>
    /// No pipeline asset is installed here. The apply must get past the pipeline part without
    /// throwing and still set the frame rate, 40 for Medium in the standard table.
    /// </summary>
    [Fact]
    public void Without_a_pipeline_the_apply_skips_pipeline_settings()
    {
        WriteResource("GameGradingConfig_Android", TierTables.Standard());

        var manager = GameGradingManager.GetInstance();

        Assert.Equal(GameGrading.Medium, manager.CurGameGrading);
        Assert.Equal(40, QualitySettings.targetFrameRate);
    }

    /// <summary>
    /// With no table there is no item to apply. The call still changes the current tier and raises
    /// the event, but writes neither the frame rate nor the stored tier.
    /// </summary>
    [Fact]
    public void A_missing_tier_table_is_reported_and_an_apply_without_item_still_raises_the_event()
    {
        var raised = 0;
        var manager = GameGradingManager.GetInstance();
        manager.OnChangeGameSettingsByGameGrading += () => raised++;
        Assert.Contains("GameGradingConfig load failed: GameGradingConfig_Android", Sink.Texts(LogKind.Error));
        // Drops the entries from creation so that the single warning expected below belongs to the
        // apply.
        Sink.Clear();

        manager.ChangeGameSettingsByGameGrading(GameGrading.High, false);

        Assert.Equal(GameGrading.High, manager.CurGameGrading);
        Assert.Equal(1, raised);
        Assert.Single(Warnings);
        Assert.False(Store.HasKey("quality.game_grading"));
        Assert.Equal(-1, QualitySettings.targetFrameRate);
    }

    /// <summary>
    /// For an emulator the fixed score 2000 stands in place of a measured one, and the tier is
    /// applied without being stored, so a later start finds no saved tier from it.
    /// </summary>
    [Fact]
    public void An_emulator_takes_the_emulator_table_and_tier_and_never_saves()
    {
        Probe.ProcessorType = "Intel(R) Core(TM) i7";
        WriteResource("GameGradingConfig_Emulator", TierTables.Standard());

        var manager = GameGradingManager.GetInstance();

        Assert.Equal("GameGradingConfig_Emulator", manager.ConfigPath);
        Assert.Equal(2000, manager.HardwareScore);
        Assert.Equal(GameGrading.Emulator, manager.CurGameGrading);
        Assert.Contains("Current device is emulator, skip hardware scoring.", Warnings);
        Assert.False(Store.HasKey("quality.game_grading"));
    }

    [Fact]
    public void An_emulator_table_without_the_emulator_tier_takes_its_first_item()
    {
        Probe.ProcessorType = "x86_64";
        // Both items require 0, and scoring would let the later one win and give Low. High
        // therefore shows that the fallback takes the first item by position.
        WriteResource("GameGradingConfig_Emulator", TierTables.Table(TierTables.Item(2, 0), TierTables.Item(0, 0)));

        Assert.Equal(GameGrading.High, GameGradingManager.GetInstance().CurGameGrading);
    }

    /// <summary>
    /// IPhone has its own table, while the other listed platforms share the Android one. No table
    /// is written, so this also shows that ConfigPath is set even when loading fails.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.IPhone, "GameGradingConfig_IOS")]
    [InlineData(RuntimePlatform.Android, "GameGradingConfig_Android")]
    [InlineData(RuntimePlatform.LinuxPlayer, "GameGradingConfig_Android")]
    [InlineData(RuntimePlatform.WindowsEditor, "GameGradingConfig_Android")]
    public void The_table_follows_the_platform(RuntimePlatform platform, string table)
    {
        PlatformInfo.Current = platform;

        Assert.Equal(table, GameGradingManager.GetInstance().ConfigPath);
    }

    [Fact]
    public void Debug_grades_as_150_without_saving()
    {
        WriteResource("GameGradingConfig_Android", TierTables.Standard());
        // The switch has to be set before GetInstance, because the grading is over once the
        // manager exists.
        GameGradingManager.DebugSwitchAtCreation = true;

        var manager = GameGradingManager.GetInstance();

        // The score is a fixed 150, not the 70 this device would earn. It is high enough for
        // Perfect in the standard table, and the result is not stored.
        Assert.Equal(150, manager.HardwareScore);
        Assert.Equal(GameGrading.Perfect, manager.CurGameGrading);
        Assert.Contains(Sink.Texts(LogKind.Info), t => t == "模拟高分设备");
        Assert.False(Store.HasKey("quality.game_grading"));
    }

    [Fact]
    public void A_dedicated_server_grades_nothing()
    {
        // Replaces the role check before creation. A score of 0 and no warnings show that neither
        // scoring nor a tier apply took place.
        GameGradingManager.IsDedicatedServer = static () => true;

        var manager = GameGradingManager.GetInstance();

        Assert.Equal(0, manager.HardwareScore);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// A saved level counts if it lies in 0 to 3 and was saved with the present score, 70;
    /// otherwise the scored tier, Medium, stands. In the last row level 2 is accepted but the table
    /// has no such item: the manager reports High, while frame rate and stored tier remain those of
    /// Medium, which was applied first.
    /// </summary>
    [Theory]
    [InlineData(3, 70, GameGrading.Perfect, GameGrading.Perfect)]
    [InlineData(3, 71, GameGrading.Medium, GameGrading.Medium)]
    [InlineData(4, 70, GameGrading.Medium, GameGrading.Medium)]
    [InlineData(-1, 70, GameGrading.Medium, GameGrading.Medium)]
    [InlineData(2, 70, GameGrading.Medium, GameGrading.High)]
    public void A_saved_level_counts_only_with_the_same_score(int level, int savedScore, GameGrading applied, GameGrading reported)
    {
        WriteResource("GameGradingConfig_Android", TierTables.Table(TierTables.Item(0, 0), TierTables.Item(1, 50, fps: 40), TierTables.Item(3, 110, fps: 60)));
        Store.SetInt("quality.selected_level", level);
        Store.SetInt("quality.hardware_score", savedScore);

        var manager = GameGradingManager.GetInstance();

        // Frame rate tells which item took effect: 60 belongs to tier 3 and 40 to tier 1.
        Assert.Equal(applied == GameGrading.Perfect ? 60 : 40, QualitySettings.targetFrameRate);
        Assert.Equal(reported, manager.CurGameGrading);
        Assert.Equal((int)applied, Store.GetInt("quality.game_grading", -1));
    }

    /// <summary>
    /// The scale selects a fixed size and is not a multiplier: 0.8 gives 1624 by 750, while 0.75
    /// gives the larger 2436 by 1125. A value that matches no entry, such as 0.7, leaves the size
    /// of the tier.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 1624, 750)]
    [InlineData(0.75f, 2436, 1125)]
    [InlineData(0.7f, 1173, 544)]
    public void A_saved_render_scale_replaces_the_capture_size_only_on_an_exact_value(float scale, int width, int height)
    {
        WriteResource("GameGradingConfig_Android", TierTables.Standard());
        var driver = new SceneObject("Capture").AddComponent<FixedSceneCaptureDriver>();
        Store.SetFloat("quality.render_scale", scale);

        GameGradingManager.GetInstance();

        Assert.Equal((width, height), (driver.referenceWidth, driver.referenceHeight));
    }

    /// <summary>
    /// The sample count 3 is dropped and the tier's 1 stays, while 8 is passed on to the pipeline.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(8, 8)]
    public void A_saved_msaa_other_than_1_2_4_8_is_ignored(int saved, int expected)
    {
        WriteResource("GameGradingConfig_Android", TierTables.Standard());
        var asset = UsePipeline();
        Store.SetInt("quality.msaa", saved);

        GameGradingManager.GetInstance();

        Assert.Equal(expected, asset.msaaSampleCount);
    }

    /// <summary>
    /// Zero and negative values leave the tier's 40 in place; a positive value such as 55 replaces
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0, 40)]
    [InlineData(-5, 40)]
    [InlineData(55, 55)]
    public void A_saved_frame_rate_of_zero_or_below_never_reaches_the_limiter(int saved, int expected)
    {
        WriteResource("GameGradingConfig_Android", TierTables.Standard());
        Store.SetInt("quality.fps", saved);

        GameGradingManager.GetInstance();

        Assert.Equal(expected, QualitySettings.targetFrameRate);
    }

    /// <summary>
    /// The standard Medium tier leaves the grab pass active, so finding it off proves that the
    /// saved ambient light of 0 was applied after the tier.
    /// </summary>
    [Fact]
    public void Saved_ambient_light_and_hdr_override_the_scored_tier()
    {
        WriteResource("GameGradingConfig_Android", TierTables.Standard());
        var asset = UsePipeline();
        var grab = new EffectGrabPass();
        asset.GetRenderer().AddFeature(grab);
        Store.SetInt("quality.ambient_light", 0);
        Store.SetInt("quality.hdr", 1);

        GameGradingManager.GetInstance();

        Assert.False(grab.isActive);
        Assert.True(asset.supportsHDR);
    }

    /// <summary>
    /// A lighter start means 30 frames per second and no grab pass. A stored quality.game_grading
    /// does not count as a choice by the player, since the manager writes that key itself on an
    /// apply; a key such as quality.cloth.mine does count and keeps the tier's values.
    /// </summary>
    [Theory]
    [InlineData("Redmi Note 12", null, true)]
    [InlineData("Micro-Star MS-7C91", null, true)]
    [InlineData("Pixel 7", null, false)]
    [InlineData("Redmi Note 12", "quality.game_grading", true)]
    [InlineData("Redmi Note 12", "quality.cloth.mine", false)]
    public void Xiaomi_like_models_without_saved_choices_start_lighter(string model, string? savedKey, bool overridden)
    {
        WriteResource("GameGradingConfig_Android", TierTables.Standard());
        var asset = UsePipeline();
        var grab = new EffectGrabPass();
        asset.GetRenderer().AddFeature(grab);
        Machine.DeviceModel = model;
        if (savedKey != null) Store.SetInt(savedKey, 1);

        GameGradingManager.GetInstance();

        Assert.Equal(overridden ? 30 : 40, QualitySettings.targetFrameRate);
        Assert.Equal(!overridden, grab.isActive);
    }

    [Fact]
    public void A_volume_setter_follows_tier_applies_and_the_switch()
    {
        // Low turns bloom off and Medium turns it on, and there is no item for High. The score of
        // 70 selects Medium at creation, so bloom starts active.
        WriteResource("GameGradingConfig_Android", TierTables.Table(TierTables.Item(0, 0, bloom: false), TierTables.Item(1, 50, bloom: true)));
        var profile = new VolumeProfile();
        var bloom = profile.Add<Bloom>();
        var obj = new SceneObject("PostVolume");
        obj.AddComponent<Volume>().sharedProfile = profile;
        obj.AddComponent<VolumeSetter>();
        var manager = GameGradingManager.GetInstance();
        Assert.True(bloom.active);

        manager.ChangeGameSettingsByGameGrading(GameGrading.Low, false);
        Assert.False(bloom.active);
        // Calls the delegate directly. It would throw if it were null, so this line needs a setter
        // that has hooked itself up.
        manager.SetVolumeComponent!(true);
        Assert.True(bloom.active);
        // High has no item in the table, so this apply must leave bloom as the switch set it.
        manager.ChangeGameSettingsByGameGrading(GameGrading.High, false);
        Assert.True(bloom.active);
    }

    /// <summary>
    /// Disabling the setter must not fetch the manager through GetInstance, because that would
    /// create a new one during teardown.
    /// </summary>
    [Fact]
    public void A_volume_setter_disabled_after_the_manager_is_gone_creates_none()
    {
        var obj = new SceneObject("PostVolume");
        obj.AddComponent<Volume>();
        var setter = obj.AddComponent<VolumeSetter>();
        GameGradingManager.DestroyInstance();
        Loop.Step();

        setter.Enabled = false;

        Assert.False(GameGradingManager.HasInstance());
    }

    /// <summary>
    /// With HDR on, the faked device yields the 16-bit float format; with HDR off it yields plain
    /// 8-bit colour.
    /// </summary>
    [Theory]
    [InlineData(true, GraphicsFormat.R16G16B16A16_SFloat)]
    [InlineData(false, GraphicsFormat.R8G8B8A8_UNorm)]
    public void The_capture_format_prefers_hdr_formats_the_device_renders(bool hdr, GraphicsFormat expected)
    {
        UsePipeline().supportsHDR = hdr;

        Assert.Equal(expected, GameGradingManager.ChooseGraphicsFormat());
    }

    [Fact]
    public void The_capture_format_takes_srgb_and_packed_float_where_supported()
    {
        Device.SetSupportedFormats(GraphicsFormat.B10G11R11_UFloatPack32, GraphicsFormat.R8G8B8A8_SRGB);
        // No pipeline is installed yet, so the choice falls in the non-HDR group, where sRGB is
        // taken. After UsePipeline the HDR group applies and the packed float format is chosen.
        Assert.Equal(GraphicsFormat.R8G8B8A8_SRGB, GameGradingManager.ChooseGraphicsFormat());
        UsePipeline();
        Assert.Equal(GraphicsFormat.B10G11R11_UFloatPack32, GameGradingManager.ChooseGraphicsFormat());
    }
}
