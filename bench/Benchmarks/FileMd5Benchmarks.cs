/*
 * Times hashing one generated file two ways, in process through FileManager and by launching the
 * md5sum command. Setup writes the file and compares both digests once, so a mismatch stops the
 * run before anything is timed.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Client.Framework;

namespace Benchmarks;

/// <summary>The MD5 of a 256 MB file: <see cref="FileManager.GetFileMd5ByStream"/> against the system's md5sum.</summary>
[MemoryDiagnoser]
public class FileMd5Benchmarks
{
    private string _file = "";

    [GlobalSetup]
    public void Setup()
    {
        _file = Path.Combine(Path.GetTempPath(), "md5-bench-256mb.bin");
        var block = new byte[1 << 20];
        new Random(5).NextBytes(block);
        using (var stream = File.Create(_file))
        {
            for (var i = 0; i < 256; i++)
            {
                // Flips bits in a different byte before each write, so consecutive 1 MiB blocks
                // differ; 256 of them make 256 MiB.
                block[i] ^= 0x5A;
                stream.Write(block);
            }
        }
        var ours = FileManager.GetFileMd5ByStream(_file);
        var theirs = Md5Sum();
        if (ours != theirs) throw new InvalidOperationException($"digests differ: {ours} vs {theirs}");
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_file);

    [Benchmark(Baseline = true)]
    public string Md5Sum()
    {
        using var process = Process.Start(new ProcessStartInfo("md5sum", _file) { RedirectStandardOutput = true, UseShellExecute = false })!;
        // Drains the pipe before waiting, since a child blocked on a full pipe would never exit.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // Keeps the 32 hex digits that precede the file name; shorter output throws here.
        return output[..32];
    }

    [Benchmark]
    public string GetFileMd5ByStream() => FileManager.GetFileMd5ByStream(_file);
}
