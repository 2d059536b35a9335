/*
 * Checks the hardware score and the GPU table behind it. A raw device name is normalised to a
 * table key, the benchmark found under that key joins the processor figures, and memory scales the
 * sum. GameGradingManager computes the score while it is created and Gpu_Config loads its table
 * the same way, so resources and machine figures must be written before either GetInstance call.
 * The remaining tests cover a table that is absent, unreadable or has repeated entries, and the
 * table that ships with the client.
 */
using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Device;
using Engine.IO;
using Engine.Logging;

namespace Client.Tests.Scripts.Framework.GameGradingManage;

public sealed class HardwareScoreTests : RenderTestBase
{
    /// <summary>
    /// The result must equal a table key exactly, so core counts and marks such as (TM) are
    /// removed. Mali-G715-Immortalis MC11 becomes ARM Immortalis-G715, but a name that starts with
    /// Immortalis is left whole. The model keeps its own letter case, as in ARM Mali-g57. An empty
    /// name gives Unknown, whereas blanks are trimmed to an empty key.
    /// </summary>
    [Theory]
    [InlineData("Adreno (TM) 740", "Qualcomm Adreno 740")]
    [InlineData("Adreno 610", "Qualcomm Adreno 610")]
    [InlineData("Mali-G715-Immortalis MC11", "ARM Immortalis-G715")]
    [InlineData("Mali-G720-Immortalis MC12", "ARM Immortalis-G720")]
    [InlineData("Immortalis-G715 MC11", "Immortalis-G715 MC11")]
    [InlineData("Mali-G78", "ARM Mali-G78")]
    [InlineData("Mali-G76 MP16", "ARM Mali-G76")]
    [InlineData("mali-g57", "ARM Mali-g57")]
    [InlineData("PowerVR Rogue GE8320", "PowerVR GE8320")]
    [InlineData("Apple M1 Pro", "Apple M1 Pro GPU")]
    [InlineData("apple a15", "Apple A15 GPU")]
    [InlineData("Apple M2 10-Core GPU", "Apple M2 GPU")]
    [InlineData("Samsung Xclipse 920", "Samsung Xclipse 920")]
    [InlineData("samsung xclipse 920", "samsung xclipse 920")]
    [InlineData("IMG BXM-8-256", "BXM-8-256")]
    [InlineData("NVIDIA Tegra x1", "NVIDIA Tegra X1")]
    [InlineData("  NVIDIA GeForce RTX 3060  ", "NVIDIA GeForce RTX 3060")]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", "llvmpipe (LLVM 15.0.7, 256 bits)")]
    [InlineData("", "Unknown")]
    [InlineData("   ", "")]
    public void Gpu_names_normalise_to_table_keys(string raw, string key) =>
        Assert.Equal(key, GameGradingManager.NormalizeGPUName(raw));

    /// <summary>
    /// Processor points are 30 for 8 cores and 30 for 3200 MHz, both in proportion; a GPU adds a
    /// fifth of its benchmark, and memory multiplies by MB/10000, at most 1. Row three: (30 + 30 +
    /// 60) x 1 = 120, and with 5000 MB it halves to 60. The unlisted rows fit a GPU share of 40:
    /// (30 + 22.5 + 40) x 0.76 = 70.3, giving 70. The ES 2.0 entry scores like an unlisted GPU, not
    /// by its 80.
    /// </summary>
    [Theory]
    [InlineData(8, 2400, 7600, "Adreno (TM) 740", 58)]
    [InlineData(8, 2400, 7600, "Unlisted GPU", 70)]
    [InlineData(8, 3200, 12000, "Mali-G78", 120)]
    [InlineData(8, 3200, 5000, "Mali-G78", 60)]
    [InlineData(8, 2400, 7600, "mali-g57", 70)]
    [InlineData(12, 4000, 10000, "Unlisted GPU", 122)]
    public void The_score_weighs_processor_memory_and_gpu(int cores, int mhz, int mb, string gpu, int expected)
    {
        WriteResource("gpu_config", TierTables.Gpu((1, "Qualcomm Adreno 740", "ES 3.2", 120), (2, "ARM Mali-G78", "ES 3.2", 300), (3, "ARM Mali-g57", "ES 2.0", 80)));
        WriteResource("GameGradingConfig_Android", TierTables.Standard());
        (Machine.ProcessorCount, Machine.ProcessorFrequency, Machine.SystemMemorySize) = (cores, mhz, mb);
        SystemInfo.GraphicsDeviceName = gpu;

        var manager = GameGradingManager.GetInstance();

        Assert.Equal(expected, manager.HardwareScore);
        Assert.Contains("Hardware Total Score->" + expected, Warnings);
    }

    [Fact]
    public void The_score_logs_every_figure_at_warning_level()
    {
        WriteResource("gpu_config", TierTables.Gpu((1, "Qualcomm Adreno 740", "ES 3.2", 120)));
        WriteResource("GameGradingConfig_Android", TierTables.Standard());
        SystemInfo.GraphicsDeviceName = "Adreno (TM) 740";

        GameGradingManager.GetInstance();

        // Order and number format are both part of the expectation. The lines also give the sum:
        // (30 + 22.5 + 24) x 0.76 = 58.14, logged as 58.
        Assert.Equal(
            new[]
            {
                "processorCount->8", "processorFrequency->2400", "systemMemorySize->7600", "processorCount Score->30",
                "processorFrequency Score->22.5", "GPU Name->Qualcomm Adreno 740", "GPU Score->24", "systemMemorySize factor->0.76",
                "Hardware Total Score->58",
            },
            Warnings.Take(9));
    }

    /// <summary>
    /// Cores and frequency give 30 each, memory gives a factor of 1, and the GPU counts 100, which
    /// makes 160. No GPU table is written here, so the 100 does not come from a lookup.
    /// </summary>
    [Fact]
    public void The_windows_editor_counts_the_gpu_as_full()
    {
        WriteResource("GameGradingConfig_Android", TierTables.Standard());
        PlatformInfo.Current = RuntimePlatform.WindowsEditor;
        (Machine.ProcessorCount, Machine.ProcessorFrequency, Machine.SystemMemorySize) = (8, 3200, 10000);

        Assert.Equal(160, GameGradingManager.GetInstance().HardwareScore);
    }

    /// <summary>
    /// Loading fails with an error entry but no exception. The score is then the same 70 as for a
    /// GPU that the table does not list.
    /// </summary>
    [Fact]
    public void A_missing_gpu_table_is_reported_and_leaves_an_empty_table()
    {
        WriteResource("GameGradingConfig_Android", TierTables.Standard());

        var manager = GameGradingManager.GetInstance();

        Assert.Contains(Sink.Texts(LogKind.Error), e => e.StartsWith("gpu_config load failed", StringComparison.Ordinal));
        Assert.Empty(Gpu_Config.GetInstance().gpu_config);
        Assert.Equal(70, manager.HardwareScore);
    }

    [Fact]
    public void An_unparsable_gpu_table_is_reported()
    {
        WriteResource("gpu_config", "{ not json");

        Assert.Empty(Gpu_Config.GetInstance().listData);
        Assert.Contains(Sink.Texts(LogKind.Error), e => e.StartsWith("gpu_config load failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// ID 7 occurs twice, so B is dropped with a warning. Model A occurs under IDs 7 and 8, and a
    /// lookup by model returns the figures of the first, 100 and ES 3.2. Unknown, empty or null
    /// models give 0 or null, and letter case counts.
    /// </summary>
    [Fact]
    public void A_repeated_id_keeps_the_first_record_and_warns_and_lookups_take_the_first_model()
    {
        WriteResource("gpu_config", TierTables.Gpu((7, "A", "ES 3.2", 100), (7, "B", "ES 3.2", 200), (8, "A", "ES 2.0", 300)));

        var table = Gpu_Config.GetInstance();

        Assert.Equal("A", table.GetGpuConfigByID(7)!.Model);
        Assert.Single(Warnings, w => w.Contains("repeated ID 7", StringComparison.Ordinal));
        Assert.Equal(100f, table.GetGFXBench1080pManhattanOffscreenByModel("A"));
        Assert.Equal("ES 3.2", table.GetOpenGLByModel("A"));
        Assert.Equal(0f, table.GetGFXBench1080pManhattanOffscreenByModel(""));
        Assert.Null(table.GetOpenGLByModel(null));
        Assert.Null(table.GetOpenGLByModel("a"));
    }

    [Fact]
    public void The_shipped_gpu_table_lists_desktop_software_renderers()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "ShippedResources");
        // The root has to be added before the table is first fetched, because that is when the
        // resource is read.
        BuiltinResources.AddRoot(shipped);
        try
        {
            var table = Gpu_Config.GetInstance();
            Assert.True(table.GetGFXBench1080pManhattanOffscreenByModel(GameGradingManager.NormalizeGPUName("llvmpipe")) > 0);
            Assert.Equal(table.gpu_config.Count, table.gpu_config.Select(r => r.ID).Distinct().Count());
        }
        finally
        {
            // The list of roots is static, so leaving this one in would let later tests find the
            // shipped table where they expect none.
            BuiltinResources.RemoveRoot(shipped);
        }
    }
}
