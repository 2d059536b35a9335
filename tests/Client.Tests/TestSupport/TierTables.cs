/*
 * Writes the JSON through format strings, so a test states just the fields it cares about and the
 * rest keep fixed or default values.
 */
using System.Globalization;

namespace Client.Tests.TestSupport;

/// <summary>Builds tier-table and GPU-table JSON for tests.</summary>
public static class TierTables
{
    /// <summary>
    /// The score fills {0} and the tier {1}, the reverse of the parameter order. Doubled braces
    /// print as single ones, the invariant culture keeps a decimal point in renderScale, and the
    /// flags are spelled out because C# would print True and False.
    /// </summary>
    public static string Item(int tier, int requireScore, int fps = 30, float renderScale = 1f, int msaa = 1, bool custom = true, bool bloom = true, int width = 2436, int height = 1125) =>
        string.Format(CultureInfo.InvariantCulture,
            "{{\"requireScore\":{0},\"gameGrading\":{1},\"FPS\":{2},\"renderScale\":{3},\"shaderLOD\":300,\"msaa\":{4},\"shadowMaxDistance\":40,\"shadowCascadeCount\":2,\"enableHDR\":false,\"enableBloom\":{5},\"custom\":{6},\"lutSize\":16,\"width\":{7},\"height\":{8}}}",
            requireScore, tier, fps, renderScale, msaa, bloom ? "true" : "false", custom ? "true" : "false", width, height);

    public static string Table(params string[] items) => "{\"gameGradingConfigs\":[" + string.Join(",", items) + "]}";

    /// <summary>
    /// Bench fills just the Manhattan offscreen field; the other two scores stay 1.
    /// </summary>
    public static string Gpu(params (int Id, string Model, string OpenGL, float Bench)[] rows) =>
        "{\"gpu_config\":[" + string.Join(",", rows.Select(r => string.Format(CultureInfo.InvariantCulture,
            "{{\"ID\":{0},\"Model\":\"{1}\",\"OpenGL\":\"{2}\",\"GFXBench\":1,\"GFXBench1080pManhattanOffscreen\":{3},\"GFXBenchManhattanESOffscreen\":1}}",
            r.Id, r.Model, r.OpenGL, r.Bench))) + "]}";

    /// <summary>Low 0 / Medium 50 / High 80 / Perfect 110 / Emulator (require 0).</summary>
    public static string Standard() => Table(Item(0, 0, fps: 30), Item(1, 50, fps: 40), Item(2, 80, fps: 50), Item(3, 110, fps: 60), Item(4, 0, fps: 45));
}
