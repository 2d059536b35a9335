/*
 * Times TextManager.LoadText on a generated file against a plain read and split of the same lines.
 * Setup writes the file from a fixed seed, both benchmarks read it from disk inside the measured
 * call, and Cleanup deletes it.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Client.Framework;

namespace Benchmarks;

/// <summary>Loading a 100,000-line text table from disk against reading its lines and splitting each one.</summary>
[MemoryDiagnoser]
public class TextManagerLoadBenchmarks
{
    private readonly TextManager _manager = new();
    private string _file = "";

    [GlobalSetup]
    public void Setup()
    {
        _file = Path.Combine(Path.GetTempPath(), "text-bench-100k.txt");
        var text = new StringBuilder();
        var random = new Random(3);
        for (var i = 0; i < 100_000; i++)
        {
            if (i % 50 == 0) text.Append("// section ").Append(i).Append('\n');
            text.Append("Key_").Append(i).Append(" = 文本 ").Append(i);
            for (var n = random.Next(2, 12); n > 0; n--) text.Append((char)random.Next(0x4E00, 0x9FA5));
            // The doubled backslash writes the two characters \ and n, not a line break. Real line
            // ends mix CRLF and LF.
            text.Append(i % 7 == 0 ? "\\n第二行 {0}" : " text").Append(i % 3 == 0 ? "\r\n" : "\n");
        }
        File.WriteAllText(_file, text.ToString(), new UTF8Encoding(false));
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_file);

    [Benchmark(Baseline = true)]
    public int ReadAllLinesAndSplit()
    {
        var count = 0;
        // Text lines give two parts and the 2,000 section lines one, so the count comes to
        // 202,000.
        foreach (var line in File.ReadAllLines(_file))
            count += line.Split('=', 2, StringSplitOptions.RemoveEmptyEntries).Length;
        return count;
    }

    [Benchmark]
    public bool TextManagerLoad()
    {
        _manager.LoadText(File.ReadAllBytes(_file));
        return _manager.IsTextLoaded();
    }
}
