using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Device;
using Engine.IO;
using Engine.Json;
using Engine.Logging;
using Engine.Physics;
using Engine.Rendering;
using Engine.Settings;

namespace Client.Framework;

/// <summary>
/// Grades the device into a quality tier once, synchronously inside its creation (the entry object's first
/// frame), and applies tiers: frame rate, fixed-DPI factor, capture size, shader level of detail, pipeline HDR,
/// multisampling, shadows and LUT size, and the optional effects. The player's saved choices then override parts
/// of the scored tier; Xiaomi/Redmi models without saved choices get a lighter start. A tier the loaded table has no
/// item for applies nothing but still becomes current and raises <see cref="OnChangeGameSettingsByGameGrading"/>,
/// with one warning. Not created on a dedicated server. Main thread only.
/// </summary>
public sealed class GameGradingManager : SceneSingleton<GameGradingManager>
{
    private const string _gameGradingKey = "quality.game_grading";
    private const string _selectedQualityLevelKey = "quality.selected_level";
    private const string _selectedHardwareScoreKey = "quality.hardware_score";
    private const string _ambientLightKey = "quality.ambient_light";
    private const string _renderScaleKey = "quality.render_scale";
    private const string _hdrKey = "quality.hdr";
    private const string _msaaKey = "quality.msaa";
    private const string _fpsKey = "quality.fps";
    private const string _clothMineKey = "quality.cloth.mine";
    private const string _clothOthersKey = "quality.cloth.others";

    private const float _processorCountScoreWeight = 30f;
    private const float _processorFrequencyScoreWeight = 30f;
    private const float _gpuScoreWeight = 40f;
    private const float _perfectProcessorCount = 8f;
    private const float _perfectProcessorFrequency = 3200f;
    private const float _perfectSystemMemorySize = 10000f;

    private static readonly Regex AdrenoRule = new(@"Adreno\s*(?:\(TM\))?\s*(\d+)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private static readonly Regex ImmortalisRule = new(@"(?i)(?:Mali[-\s]*)?(G\d+)[-\s]*Immortalis[-\s]*M[CP](\d+)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private static readonly Regex MaliRule = new(@"(?i)(ARM\s+)?Mali-([A-Z]\d+)", RegexOptions.CultureInvariant);
    private static readonly Regex PowerVrRule = new(@"\bPowerVR\b.*?\b([A-Z]+[0-9]+)\b", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private static readonly Regex AppleRule = new(@"\bApple\s+([AM]\d+)(?:\s+(Pro|Max|Ultra))?(?:\s+\d+\s*-\s*Core)?(?:\s+GPU)?\b", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private static readonly Regex XclipseRule = new(@"Xclipse\s\d+", RegexOptions.CultureInvariant);
    private static readonly Regex BxmRule = new(@"IMG\s+BXM-(\d+-\d+)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
    private static readonly Regex TegraRule = new(@"Tegra\s+(K1|X1|2|3|4)", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>Raised at the end of every tier apply.</summary>
    public Action? OnChangeGameSettingsByGameGrading;

    /// <summary>The bloom switch of every enabled <see cref="VolumeSetter"/>; offered to the gameplay code.</summary>
    public Action<bool>? SetVolumeComponent;

    /// <summary>Grade as if the score were 150 and never save.</summary>
    [Engine.Scene.TemplateField]
    public bool DebugSwitch;

    private RuntimePlatform _platform;
    private string _configPath = "";
    private GameGradingConfig? _config;
    private readonly SortedDictionary<GameGrading, GameGradingConfigItem> _gameGardingConfigItems = new();
    private GameGrading _curGameGrading = GameGrading.Low;
    private bool _isEmulator;
    private bool _isXiaomiOrRedmi;
    private int _hardwareScore;

    /// <summary>
    /// Whether this process is a dedicated server, which has no tier: the game configuration's role flag
    /// (false while no configuration exists). Tests replace it.
    /// </summary>
    public static Func<bool> IsDedicatedServer { get; set; } = static () => GameConfig.HasInstance() && GameConfig.GetInstance().isDS;

    /// <summary>
    /// Whether the grading of the next manager starts with <see cref="DebugSwitch"/> on (a manager made by
    /// <c>GetInstance</c> grades inside its creation, before a caller could set the field).
    /// </summary>
    public static bool DebugSwitchAtCreation { get; set; }

    /// <summary>The store the quality settings live in; <see cref="SettingsStore.Default"/> unless replaced.</summary>
    public static Func<SettingsStore> Store { get; set; } = static () => SettingsStore.Default;

    public GameGrading CurGameGrading
    {
        get
        {
            var store = Store();
            if (store.HasKey(_selectedQualityLevelKey))
            {
                var savedScore = store.HasKey(_selectedHardwareScoreKey) ? store.GetInt(_selectedHardwareScoreKey, 0) : 0;
                var level = store.GetInt(_selectedQualityLevelKey, 0);
                if (savedScore == _hardwareScore && level is >= 0 and <= 3) return (GameGrading)level;
            }
            return _curGameGrading;
        }
    }

    public int HardwareScore => _hardwareScore;

    /// <summary>The resource name of the tier table in use.</summary>
    public string ConfigPath => _configPath;

    public bool IsEmulatorDevice => _isEmulator;

    public void SethardwareScore(int num) => _hardwareScore = num;

    public override void Init()
    {
        base.Init();
        if (IsDedicatedServer()) return;
        if (DebugSwitchAtCreation) DebugSwitch = true;
        InitConfigData();
        InitGameGrading();
        ApplyStartupDeviceOverrides();
    }

    public GameGradingConfigItem? GetGameGradingConfigItem(GameGrading gameGrading) =>
        _gameGardingConfigItems.TryGetValue(gameGrading, out var item) ? item : null;

    public void ChangeGameSettingsByGameGrading(GameGrading gameGrading, bool debug)
    {
        _curGameGrading = gameGrading;
        var item = GetGameGradingConfigItem(gameGrading);
        if (item == null)
        {
            EngineLog.Warning($"ChangeGameSettingsByGameGrading->{gameGrading}: the tier table '{_configPath}' has no item for it; nothing applied");
            OnChangeGameSettingsByGameGrading?.Invoke();
            return;
        }

        SetGameFrameRate(item.FPS);
        QualitySettings.resolutionScalingFixedDPIFactor = item.resolutionScalingFixedDPIFactor;
        SetRenderScale(item.renderScale);
        Shader.globalMaximumLOD = item.shaderLOD;
        SetHDR(item.enableHDR);
        SetMSAA((int)item.msaa);
        SetShadowMaxDistance(item.shadowMaxDistance);
        SetLUTSize(item.lutSize);
        SetShadowCascade(item.shadowCascadeCount);
        FixedSceneCaptureDriverFun(item.height, item.width);
        SetCustomSetting(item.custom);
        OnChangeGameSettingsByGameGrading?.Invoke();
        if (!debug && !_isEmulator)
        {
            var store = Store();
            store.SetInt(_gameGradingKey, (int)gameGrading);
            store.Save();
        }
        EngineLog.Warning("ChangeGameSettingsByGameGrading->" + gameGrading);
    }

    /// <summary>Switches every live ambient-occlusion feature and scene-colour grab; a kind without instances is skipped.</summary>
    public void SetCustomSetting(bool on)
    {
        if (ScreenSpaceAmbientOcclusion.HasAnyInstance) ScreenSpaceAmbientOcclusion.SetAllActiveRuntime(on);
        if (EffectGrabPass.HasAnyInstance) EffectGrabPass.SetAllActiveRuntime(on);
    }

    /// <summary>On Xiaomi and Redmi models (any model containing "mi") with no saved quality choice: 30 fps and both optional effects off.</summary>
    public void ApplyStartupDeviceOverrides()
    {
        if (!_isXiaomiOrRedmi || HasAnySavedQualityCache()) return;
        QualitySettings.targetFrameRate = 30;
        if (ScreenSpaceAmbientOcclusion.HasAnyInstance) ScreenSpaceAmbientOcclusion.SetAllActiveRuntime(false);
        if (EffectGrabPass.HasAnyInstance) EffectGrabPass.SetAllActiveRuntime(false);
    }

    /// <summary>The GPU model key of a raw device name; the first matching rule decides.</summary>
    public static string NormalizeGPUName(string? rawName)
    {
        if (string.IsNullOrEmpty(rawName)) return "Unknown";
        Match m;
        if ((m = AdrenoRule.Match(rawName)).Success) return "Qualcomm Adreno " + m.Groups[1].Value;
        if ((m = ImmortalisRule.Match(rawName)).Success) return "ARM Immortalis-" + m.Groups[1].Value;
        if ((m = MaliRule.Match(rawName)).Success) return "ARM Mali-" + m.Groups[2].Value;
        if ((m = PowerVrRule.Match(rawName)).Success) return "PowerVR " + m.Groups[1].Value;
        if ((m = AppleRule.Match(rawName)).Success)
            return "Apple " + m.Groups[1].Value.ToUpperInvariant() + (m.Groups[2].Success ? " " + m.Groups[2].Value : "") + " GPU";
        if ((m = XclipseRule.Match(rawName)).Success) return "Samsung " + m.Value;
        if ((m = BxmRule.Match(rawName)).Success) return "BXM-" + m.Groups[1].Value;
        if ((m = TegraRule.Match(rawName)).Success) return "NVIDIA Tegra " + m.Groups[1].Value.ToUpperInvariant();
        return rawName.Trim();
    }

    /// <summary>The capture texture's colour format: HDR formats when the pipeline supports HDR, else 8-bit sRGB, 8-bit, or the default LDR format.</summary>
    public static GraphicsFormat ChooseGraphicsFormat()
    {
        var asset = GraphicsSettings.currentRenderPipeline;
        if (asset != null && asset.supportsHDR)
        {
            if (GraphicsDevice.IsFormatSupported(GraphicsFormat.B10G11R11_UFloatPack32, FormatUsage.Render)) return GraphicsFormat.B10G11R11_UFloatPack32;
            if (GraphicsDevice.IsFormatSupported(GraphicsFormat.R16G16B16A16_SFloat, FormatUsage.Render)) return GraphicsFormat.R16G16B16A16_SFloat;
        }
        if (GraphicsDevice.IsFormatSupported(GraphicsFormat.R8G8B8A8_SRGB, FormatUsage.Render)) return GraphicsFormat.R8G8B8A8_SRGB;
        if (GraphicsDevice.IsFormatSupported(GraphicsFormat.R8G8B8A8_UNorm, FormatUsage.Render)) return GraphicsFormat.R8G8B8A8_UNorm;
        return GraphicsDevice.GetDefaultLdrFormat();
    }

    private void InitConfigData()
    {
        _platform = PlatformInfo.Current;
        _isEmulator = EmulatorDetector.IsEmulator();
        _isXiaomiOrRedmi = IsXiaomiOrRedmiDevice();
        _gameGardingConfigItems.Clear();
        _configPath = _isEmulator ? "GameGradingConfig_Emulator"
            : _platform == RuntimePlatform.IPhone ? "GameGradingConfig_IOS"
            : "GameGradingConfig_Android";
        _config = LoadConfig(_configPath);
        if (_config == null) return;
        foreach (var item in _config.gameGradingConfigs)
            if (item != null) _gameGardingConfigItems[item.gameGrading] = item;
    }

    private static GameGradingConfig? LoadConfig(string path)
    {
        var asset = BuiltinResources.LoadText(path);
        if (asset == null)
        {
            EngineLog.Error("GameGradingConfig load failed: " + path);
            return null;
        }
        try
        {
            var config = JsonMapper.ToObject<GameGradingConfig>(asset.Text);
            if (config == null) throw new JsonException("the document is null");
            config.gameGradingConfigs ??= new List<GameGradingConfigItem>();
            return config;
        }
        catch (JsonException ex)
        {
            EngineLog.Error("GameGradingConfig load failed: " + path + " (" + ex.Message + ")");
            return null;
        }
    }

    private void InitGameGrading()
    {
        if (DebugSwitch)
        {
            _hardwareScore = 150;
            EngineLog.Info("模拟高分设备");
            ChangeGameSettingsByGameGrading(GetGameGradingByHardwareScore(150), true);
        }
        else if (_isEmulator)
        {
            _hardwareScore = 2000;
            EngineLog.Warning("Current device is emulator, skip hardware scoring.");
            ChangeGameSettingsByGameGrading(GetEmulatorGameGrading(), false);
        }
        else
        {
            _hardwareScore = GetHardwareScore();
            var grading = GetStartupGameGrading(GetGameGradingByHardwareScore(_hardwareScore));
            ChangeGameSettingsByGameGrading(grading, false);
            ApplySavedQualityOverrides();
        }
    }

    private int GetHardwareScore()
    {
        float count = SystemInfo.ProcessorCount;
        float freq = SystemInfo.ProcessorFrequency;
        float mem = SystemInfo.SystemMemorySize;
        Warn("processorCount->", count);
        Warn("processorFrequency->", freq);
        Warn("systemMemorySize->", mem);

        var cpu = count / _perfectProcessorCount * _processorCountScoreWeight;
        Warn("processorCount Score->", cpu);
        var clock = freq / _perfectProcessorFrequency * _processorFrequencyScoreWeight;
        Warn("processorFrequency Score->", clock);

        var name = NormalizeGPUName(SystemInfo.GraphicsDeviceName);
        EngineLog.Warning("GPU Name->" + name);
        var table = Gpu_Config.GetInstance();
        var bench = table.GetGFXBench1080pManhattanOffscreenByModel(name);
        var api = table.GetOpenGLByModel(name);
        float input = _platform == RuntimePlatform.WindowsEditor ? 500f : string.Equals(api, "ES 2.0", StringComparison.Ordinal) ? 0f : bench;
        var gpu = input / 200f * _gpuScoreWeight;
        Warn("GPU Score->", gpu);

        var memFactor = mem / _perfectSystemMemorySize;
        if (memFactor < 0f) memFactor = 0f;
        if (memFactor > 1f) memFactor = 1f;
        Warn("systemMemorySize factor->", memFactor);

        var total = gpu == 0f ? memFactor * (cpu + clock + _gpuScoreWeight) : memFactor * (gpu + (cpu + clock));
        var score = (int)total;
        EngineLog.Warning("Hardware Total Score->" + score.ToString(CultureInfo.InvariantCulture));
        return score;
    }

    private GameGrading GetGameGradingByHardwareScore(int score)
    {
        GameGradingConfigItem? best = null;
        var bestRequire = int.MinValue;
        foreach (var kv in _gameGardingConfigItems)
        {
            if (kv.Key == GameGrading.Emulator) continue;
            var item = kv.Value;
            if (item.requireScore <= score && item.requireScore >= bestRequire)
            {
                best = item;
                bestRequire = item.requireScore;
            }
        }
        _curGameGrading = best?.gameGrading ?? GameGrading.Low;
        EngineLog.Warning("Game Grading->" + _curGameGrading);
        return _curGameGrading;
    }

    private GameGrading GetEmulatorGameGrading()
    {
        if (_gameGardingConfigItems.ContainsKey(GameGrading.Emulator)) return GameGrading.Emulator;
        if (_config != null && _config.gameGradingConfigs.Count > 0 && _config.gameGradingConfigs[0] != null) return _config.gameGradingConfigs[0].gameGrading;
        return GameGrading.Low;
    }

    private GameGrading GetStartupGameGrading(GameGrading defaultGrading)
    {
        var store = Store();
        if (!store.HasKey(_selectedQualityLevelKey)) return defaultGrading;
        var savedScore = store.HasKey(_selectedHardwareScoreKey) ? store.GetInt(_selectedHardwareScoreKey, int.MinValue) : int.MinValue;
        if (savedScore != _hardwareScore) return defaultGrading;
        var level = store.GetInt(_selectedQualityLevelKey, 0);
        var grading = level is >= 0 and <= 3 ? (GameGrading)level : _curGameGrading;
        return _gameGardingConfigItems.ContainsKey(grading) ? grading : defaultGrading;
    }

    private void ApplySavedQualityOverrides()
    {
        var store = Store();
        if (store.HasKey(_ambientLightKey)) SetCustomSetting(store.GetInt(_ambientLightKey) == 1);
        if (store.HasKey(_renderScaleKey)) SetRenderScale(store.GetFloat(_renderScaleKey));
        if (store.HasKey(_hdrKey)) SetHDR(store.GetInt(_hdrKey) == 1);
        if (store.HasKey(_msaaKey))
        {
            var msaa = store.GetInt(_msaaKey);
            if (msaa is 1 or 2 or 4 or 8) SetMSAA(msaa);
            else EngineLog.Warning($"{_msaaKey} = {msaa} is not 1, 2, 4 or 8; ignored");
        }
        if (store.HasKey(_fpsKey))
        {
            var fps = store.GetInt(_fpsKey);
            if (fps > 0) SetGameFrameRate(fps);
            else EngineLog.Warning($"{_fpsKey} = {fps} is not a frame rate; ignored");
        }
    }

    private static bool IsXiaomiOrRedmiDevice()
    {
        var model = (SystemInfo.DeviceModel ?? "").ToLowerInvariant();
        return model.Contains("xiaomi", StringComparison.Ordinal) || model.Contains("redmi", StringComparison.Ordinal) || model.Contains("mi", StringComparison.Ordinal);
    }

    private static bool HasAnySavedQualityCache()
    {
        var store = Store();
        return store.HasKey(_selectedQualityLevelKey) || store.HasKey(_ambientLightKey) || store.HasKey(_renderScaleKey)
               || store.HasKey(_hdrKey) || store.HasKey(_msaaKey) || store.HasKey(_fpsKey)
               || store.HasKey(_clothMineKey) || store.HasKey(_clothOthersKey);
    }

    private static void SetGameFrameRate(int fps)
    {
        QualitySettings.vSyncCount = 0;
        QualitySettings.targetFrameRate = fps;
        Physics.autoSyncTransforms = true;
    }

    private static void SetRenderScale(float renderScale)
    {
        if (renderScale == 0.7f) FixedSceneCaptureDriverFun(544, 1173);
        else if (renderScale == 0.8f) FixedSceneCaptureDriverFun(750, 1624);
        else if (renderScale == 0.9f) FixedSceneCaptureDriverFun(900, 1950);
        else if (renderScale == 1.0f) FixedSceneCaptureDriverFun(1125, 2436);
    }

    private static void SetHDR(bool on)
    {
        var asset = GraphicsSettings.currentRenderPipeline;
        if (asset != null) asset.supportsHDR = on;
    }

    private static void SetMSAA(int samples)
    {
        var asset = GraphicsSettings.currentRenderPipeline;
        if (asset != null) asset.msaaSampleCount = samples;
    }

    private static void SetShadowMaxDistance(float distance)
    {
        var asset = GraphicsSettings.currentRenderPipeline;
        if (asset != null) asset.shadowDistance = distance;
    }

    private static void SetLUTSize(int size)
    {
        var asset = GraphicsSettings.currentRenderPipeline;
        if (asset != null) asset.colorGradingLutSize = size;
    }

    private static void SetShadowCascade(int count)
    {
        var asset = GraphicsSettings.currentRenderPipeline;
        if (asset != null) asset.shadowCascadeCount = count;
    }

    private static void FixedSceneCaptureDriverFun(int height, int weight)
    {
        var driver = FixedSceneCaptureDriver.Instance;
        if (driver == null) return;
        driver.referenceHeight = height;
        driver.referenceWidth = weight;
    }

    private static void Warn(string label, float value) => EngineLog.Warning(label + value.ToString(CultureInfo.InvariantCulture));
}
