using System.Text;
using BenchmarkDotNet.Attributes;
using Client.Framework;

namespace Benchmarks;

/// <summary>
/// Masking 1 MB and 2 MB (in characters) of mixed chat text, Chinese with long pasted-link ASCII runs, against a
/// 20,000-word list. The 2 MB run should cost about twice the 1 MB run. The plain per-position reading on the
/// 1 MB text is shown for reference only, not as a floor: it reads from each position on its own, so on a long
/// ASCII run it is quadratic in the run's length (about 0.65 to 0.77 s for the 1 MB text here).
/// </summary>
[MemoryDiagnoser]
public class DFAAlgorithmBenchmarks
{
    private const int OneMb = 1 << 20;

    private string _text1 = "";
    private string _text2 = "";

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(12345);
        var words = new List<string>(20000);
        for (var i = 0; i < 20000; i++) words.Add(RandomChinese(random, random.Next(2, 5)));
        DFAAlgorithm.InitFilter(words);
        _text1 = ChatText(random, OneMb);
        _text2 = ChatText(random, 2 * OneMb);
    }

    [Benchmark(Baseline = true)]
    public string Mask1MB() => DFAAlgorithm.StringCheckAndReplace(_text1);

    [Benchmark]
    public string Mask2MB() => DFAAlgorithm.StringCheckAndReplace(_text2);

    /// <summary>Reference only: quadratic on long ASCII runs, so it is no floor for the masking above.</summary>
    [Benchmark]
    public int PlainReading1MB()
    {
        var masked = 0;
        for (var i = 0; i < _text1.Length;)
        {
            var length = DFAAlgorithm.SensitiveWordsLength(_text1, i);
            if (length > 0)
            {
                masked += length;
                i += length;
            }
            else
            {
                i++;
            }
        }
        return masked;
    }

    private static string RandomChinese(Random random, int length)
    {
        var chars = new char[length];
        for (var i = 0; i < length; i++) chars[i] = (char)random.Next(0x4E00, 0x4E00 + 2500);
        return new string(chars);
    }

    private static string ChatText(Random random, int length)
    {
        var text = new StringBuilder(length + 4096);
        while (text.Length < length)
        {
            switch (random.Next(10))
            {
                case 0:
                    text.Append(" https://example.com/share?id=");
                    for (var n = random.Next(200, 3000); n > 0; n--) text.Append((char)random.Next(33, 126));
                    text.Append(' ');
                    break;
                case 1:
                    text.Append(" ok lol 666 ");
                    break;
                default:
                    text.Append(RandomChinese(random, random.Next(5, 40)));
                    text.Append(random.Next(3) == 0 ? "，" : "。");
                    break;
            }
        }
        return text.ToString(0, length);
    }
}
