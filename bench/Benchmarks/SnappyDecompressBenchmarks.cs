using BenchmarkDotNet.Attributes;
using Client.Framework;
using Snappier;

namespace Benchmarks;

/// <summary>
/// Decompressing a 1 MiB snappy block of mixed text through <see cref="SnappyCompresser.Decompress"/>, which first
/// checks the declared length and walks the block's elements for trailing data, against the plain library call
/// that trusts the block (the floor). The checks are one pass over the block's elements without decoding; on this
/// literal-heavy block they cost about half the decoding time again (1.6 times the floor in a short run).
/// </summary>
[MemoryDiagnoser]
public class SnappyDecompressBenchmarks
{
    private byte[] _block = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        var text = new byte[1 << 20];
        for (var i = 0; i < text.Length; i++) text[i] = random.Next(4) == 0 ? (byte)random.Next(256) : (byte)('a' + i % 23);
        _block = Snappy.CompressToArray(text);
    }

    [Benchmark(Baseline = true)]
    public byte[] PlainLibrary() => Snappy.DecompressToArray(_block);

    [Benchmark]
    public byte[] Checked() => SnappyCompresser.Decompress(_block);
}
