/*
 * Builds small bundles with BundleFormat.Build and opens them through Bundle, from a file or from
 * memory, passing 209 as the number of bytes to skip. The expected CRC covers the whole file,
 * prefix included, and null turns the check off. A bundle that cannot be opened gives null, with
 * the reason looked up in the log. Files go under Root, each test using its own name.
 */
using Platform.Packages;
using Platform.Tests.Support;

namespace Platform.Tests.Packages;

public sealed class BundleFormatTests : PackageTestBase
{
    [Fact]
    public void A_built_bundle_has_a_209_byte_prefix_and_is_read_past_it()
    {
        var bytes = BundleFormat.Build(new[] { new KeyValuePair<string, byte[]>("A/b.txt", Text("hello")), new("A/c.bin", new byte[] { 9 }) });
        var path = Path.Combine(Root, "x.bundle");
        File.WriteAllBytes(path, bytes);

        Assert.True(BundleFormat.VerifyPrefix(bytes));
        Assert.Equal("LDBNDL"u8.ToArray(), bytes[..6]);
        var bundle = Bundle.LoadFromFile(path, Crc32.Compute(bytes), 209)!;
        Assert.Equal("hello", System.Text.Encoding.UTF8.GetString(bundle.Read("A/b.txt")!));
        Assert.Equal(new byte[] { 9 }, bundle.Read("A/c.bin"));
        Assert.Null(bundle.Read("A/missing"));
    }

    [Fact]
    public void The_prefix_is_never_interpreted_by_the_loader()
    {
        var bytes = BundleFormat.Build(new[] { new KeyValuePair<string, byte[]>("k", Text("v")) });
        // Overwrites the whole prefix. The load passes no CRC because this changes the file's
        // checksum, and the entry must still be found.
        Array.Fill(bytes, (byte)0xEE, 0, 209);
        var path = Path.Combine(Root, "y.bundle");
        File.WriteAllBytes(path, bytes);

        Assert.Equal("v", System.Text.Encoding.UTF8.GetString(Bundle.LoadFromFile(path, null, 209)!.Read("k")!));
    }

    [Fact]
    public void A_crc_mismatch_or_a_damaged_table_gives_no_bundle()
    {
        var bytes = BundleFormat.Build(new[] { new KeyValuePair<string, byte[]>("k", Text("v")) });
        var path = Path.Combine(Root, "z.bundle");
        File.WriteAllBytes(path, bytes);
        // One wrong bit in the expected value is enough for a refusal, although the file itself is
        // intact.
        Assert.Null(Bundle.LoadFromFile(path, Crc32.Compute(bytes) ^ 1, 209));

        // Damages the first and the fourth byte after the prefix, where the table begins. With
        // null for the CRC, it is the reading of the table that has to fail.
        bytes[209] = 0xFF;
        bytes[212] = 0x7F;
        File.WriteAllBytes(path, bytes);
        Assert.Null(Bundle.LoadFromFile(path, null, 209));
        Assert.Contains(Log.Texts(Engine.Logging.LogKind.Error), l => l.Contains("no readable contents"));
    }

    [Fact]
    public void A_crc_of_zero_from_a_manifest_is_checked_like_any_other()
    {
        var bytes = BundleFormat.Build(new[] { new KeyValuePair<string, byte[]>("k", Text("v")) });
        var path = Path.Combine(Root, "zero.bundle");
        File.WriteAllBytes(path, bytes);

        // Makes sure that 0 really is a wrong value for this file; the load below then shows that
        // 0 is compared and not taken for "no check", which is what null means.
        Assert.NotEqual(0u, Crc32.Compute(bytes));
        Assert.Null(Bundle.LoadFromFile(path, 0, 209));
        Assert.Contains(Log.Texts(Engine.Logging.LogKind.Error), l => l.Contains("fails its CRC check"));
    }

    [Fact]
    public void A_file_is_crc_checked_on_its_first_open_and_again_once_it_changes()
    {
        var bytes = BundleFormat.Build(new[] { new KeyValuePair<string, byte[]>("k", Text("v")) });
        var crc = Crc32.Compute(bytes);
        var path = Path.Combine(Root, "once.bundle");
        File.WriteAllBytes(path, bytes);
        Bundle.LoadFromFile(path, crc, 209)!.Unload();

        var written = File.GetLastWriteTimeUtc(path);
        // The content changes but the length does not, and the write time is put back, so nothing
        // the loader compares tells the two files apart.
        bytes[^1] ^= 0x20;
        File.WriteAllBytes(path, bytes);
        File.SetLastWriteTimeUtc(path, written);
        Assert.NotNull(Bundle.LoadFromFile(path, crc, 209)); // same length and write time: not read through again

        // Moving the write time by one second is enough to have the file read through again, and
        // the flipped bit is now found.
        File.SetLastWriteTimeUtc(path, written.AddSeconds(1));
        Assert.Null(Bundle.LoadFromFile(path, crc, 209));
        Assert.Contains(Log.Texts(Engine.Logging.LogKind.Error), l => l.Contains("fails its CRC check"));
    }

    [Fact]
    public void A_bundle_in_memory_is_read_past_its_prefix()
    {
        var bytes = BundleFormat.Build(new[] { new KeyValuePair<string, byte[]>("A/b.txt", Text("hello")) });

        var bundle = Bundle.LoadFromMemory(bytes, 209)!;
        Assert.Equal("hello", System.Text.Encoding.UTF8.GetString(bundle.Read("A/b.txt")!));
        bundle.Unload();
        Assert.True(bundle.IsUnloaded);
        Assert.Null(bundle.Read("A/b.txt"));
        // Two kinds of bad input: 100 bytes end before the 209-byte prefix does, while 300 bytes
        // leave 91 after it that form no readable table.
        Assert.Null(Bundle.LoadFromMemory(bytes[..100], 209));
        Assert.Null(Bundle.LoadFromMemory(Enumerable.Repeat((byte)0xFF, 300).ToArray(), 209));
    }

    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void Crc32_matches_the_standard_check_values(string text, uint expected)
    {
        Assert.Equal(expected, Crc32.Compute(Text(text)));
    }
}
