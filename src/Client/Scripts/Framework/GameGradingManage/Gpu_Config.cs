using System.Text.Json;
using Engine.IO;
using Engine.Json;
using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// The GPU benchmark table, the built-in resource "gpu_config": loaded on first use and kept for the process.
/// A missing or unparsable resource is reported and leaves an empty table; a repeated ID keeps the first record.
/// Main thread only.
/// </summary>
public sealed class Gpu_Config
{
    public const string ResourceName = "gpu_config";

    private static Gpu_Config? _instance;
    private readonly Dictionary<int, DataType> _dataDic = new();

    public string? jsonFileName;
    public bool loadJsonData = true;

    public List<DataType> gpu_config { get; set; } = new();

    public List<DataType> listData => gpu_config;

    public static Gpu_Config GetInstance()
    {
        if (_instance != null) return _instance;
        _instance = Load();
        _instance.PostLoad();
        return _instance;
    }

    /// <summary>Forgets the cached table so the next use loads it again (tests).</summary>
    internal static void ResetInstance() => _instance = null;

    public void PostLoad()
    {
        foreach (var record in gpu_config)
        {
            if (record == null) continue;
            if (!_dataDic.TryAdd(record.ID, record))
                EngineLog.Warning($"gpu_config: repeated ID {record.ID} ({record.Model}) ignored; the first record counts");
        }
    }

    public DataType? GetGpuConfigByID(int id) => _dataDic.TryGetValue(id, out var d) ? d : null;

    public float GetGFXBench1080pManhattanOffscreenByModel(string? model)
    {
        if (string.IsNullOrEmpty(model)) return 0f;
        foreach (var d in gpu_config)
            if (d != null && string.Equals(d.Model, model, StringComparison.Ordinal)) return d.GFXBench1080pManhattanOffscreen;
        return 0f;
    }

    public string? GetOpenGLByModel(string? model)
    {
        if (string.IsNullOrEmpty(model)) return null;
        foreach (var d in gpu_config)
            if (d != null && string.Equals(d.Model, model, StringComparison.Ordinal)) return d.OpenGL;
        return null;
    }

    private static Gpu_Config Load()
    {
        var asset = BuiltinResources.LoadText(ResourceName);
        if (asset == null)
        {
            EngineLog.Error("gpu_config load failed: the built-in resource is missing; the GPU table is empty");
            return new Gpu_Config();
        }
        try
        {
            var table = JsonMapper.ToObject<Gpu_Config>(asset.Text);
            if (table == null) throw new JsonException("the document is null");
            table.gpu_config ??= new List<DataType>();
            return table;
        }
        catch (JsonException ex)
        {
            EngineLog.Error("gpu_config load failed: " + ex.Message + "; the GPU table is empty");
            return new Gpu_Config();
        }
    }

    /// <summary>One GPU model with its benchmark figures.</summary>
    public sealed class DataType
    {
        public int ID { get; set; }

        public string? Model { get; set; }

        /// <summary>The graphics API level as text; "ES 2.0" marks a model whose benchmark is not counted.</summary>
        public string? OpenGL { get; set; }

        public float GFXBench { get; set; }

        public float GFXBench1080pManhattanOffscreen { get; set; }

        public float GFXBenchManhattanESOffscreen { get; set; }
    }
}
