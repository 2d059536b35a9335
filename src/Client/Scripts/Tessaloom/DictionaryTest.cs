using System.Diagnostics;
using Engine.Geometry;
using Engine.Logging;
using Engine.Scene;

namespace Tessaloom2;

/// <summary>
/// A timing test of the grid dictionaries, for the editor: on its first frame it fills one dictionary keyed by
/// three-integer arrays and one keyed by tile indices with <see cref="Side"/>³ entries each (coordinates from
/// −Side/2), looks every key up again and logs the durations. It blocks its frame for seconds; no shipped scene has it.
/// </summary>
public sealed class DictionaryTest : Component
{
    /// <summary>Entries per axis.</summary>
    public int Side = 200;

    protected override void OnFirstFrame()
    {
        var half = Side / 2;
        var watch = Stopwatch.StartNew();
        var arrays = new Dictionary<int[], int>(new IntArrayComparerTest());
        var n = 0;
        for (var x = -half; x < Side - half; x++)
        for (var y = -half; y < Side - half; y++)
        for (var z = -half; z < Side - half; z++)
            arrays[[x, y, z]] = n++;
        Log("Creation ", watch);

        var found = 0;
        for (var x = -half; x < Side - half; x++)
        for (var y = -half; y < Side - half; y++)
        for (var z = -half; z < Side - half; z++)
            if (arrays.ContainsKey([x, y, z])) found++;
        Log("Loading ", watch);

        var vectors = new Dictionary<Vector3Int, int>(new Vector3ArrayComparerTest());
        n = 0;
        for (var x = -half; x < Side - half; x++)
        for (var y = -half; y < Side - half; y++)
        for (var z = -half; z < Side - half; z++)
            vectors[new Vector3Int(x, y, z)] = n++;
        Log("Creation Comp ", watch);

        for (var x = -half; x < Side - half; x++)
        for (var y = -half; y < Side - half; y++)
        for (var z = -half; z < Side - half; z++)
            if (vectors.ContainsKey(new Vector3Int(x, y, z))) found++;
        Log("Loading Comp ", watch);

        arrays.ContainsKey([0, 0, 0]);
        Log("Single ", watch);
        vectors.ContainsKey(new Vector3Int(0, 0, 0));
        Log("Single V ", watch);
        vectors.ContainsKey(new Vector3Int(1, 1, 1));
        Log("Single Comp ", watch);
        if (found != arrays.Count + vectors.Count) EngineLog.Warning($"DictionaryTest found {found} of {arrays.Count + vectors.Count} keys");
    }

    private static void Log(string label, Stopwatch watch)
    {
        EngineLog.Info(label + watch.Elapsed.TotalMilliseconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture));
        watch.Restart();
    }
}
