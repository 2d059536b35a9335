using System.Security.Cryptography;
using System.Text;
using Client.Framework;
using Client.Tests.TestSupport;

namespace Client.Tests.Scripts.Utilities;

public sealed class CodecTests : ClientTestBase
{
    private const string Key = "tyui908ghjk765bn";

    [Fact]
    public void Aes_SixteenBytesBecomeThirtyTwo_AndDecryptBack()
    {
        var plain = Enumerable.Range(0, 16).Select(i => (byte)i).ToArray();

        var cipher = AESEncryption.Encrypt(plain, Key);

        Assert.Equal(32, cipher.Length);
        Assert.Equal(plain, AESEncryption.Decrypt(cipher, Key));
    }

    [Fact]
    public void Aes_EqualPlainTextsGiveEqualCipherTexts_AndTheCipherIsCachedPerKey()
    {
        var before = AESEncryption.CipherCount;
        var first = AESEncryption.Encrypt("同一条消息", "0123456789abcdef0123456789abcdef");
        var countAfterFirst = AESEncryption.CipherCount;
        var second = AESEncryption.Encrypt("同一条消息", "0123456789abcdef0123456789abcdef");

        Assert.Equal(first, second);
        Assert.Equal(countAfterFirst, AESEncryption.CipherCount);
        Assert.True(countAfterFirst <= before + 1);
        Assert.Equal("同一条消息", Encoding.UTF8.GetString(AESEncryption.Decrypt(first, "0123456789abcdef0123456789abcdef")));
    }

    [Theory]
    [InlineData(0, 16)]
    [InlineData(1, 16)]
    [InlineData(15, 16)]
    [InlineData(17, 32)]
    public void Aes_PadsToWholeBlocks(int length, int expected)
    {
        Assert.Equal(expected, AESEncryption.Encrypt(new byte[length], Key).Length);
    }

    [Fact]
    public void Aes_BadKeysAndCipherTexts_FailToTheCaller()
    {
        Assert.ThrowsAny<CryptographicException>(() => AESEncryption.Encrypt(new byte[4], "short"));
        Assert.ThrowsAny<CryptographicException>(() => AESEncryption.Decrypt(new byte[15], Key));
        Assert.Empty(Sink.Entries);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(100)]
    [InlineData(70000)]
    public void Snappy_RoundTrips(int length)
    {
        var data = new byte[length];
        new Random(length).NextBytes(data.AsSpan(0, length / 2));

        Assert.Equal(data, SnappyCompresser.Decompress(SnappyCompresser.Compress(data)));
    }

    [Fact]
    public void Snappy_IsTheRawBlockFormat()
    {
        var compressed = SnappyCompresser.Compress("aaaa");

        Assert.Equal(4, compressed[0]);
        Assert.Equal("aaaa", Encoding.UTF8.GetString(SnappyCompresser.Decompress(compressed)));
        Assert.ThrowsAny<InvalidDataException>(() => SnappyCompresser.Decompress(new byte[] { 0xFF, 0xFF, 0xFF }));
    }

    [Theory]
    [InlineData("00 08 61 62 63", "length 0 is followed by 4 bytes")]
    [InlineData("03 08 61 62 63 00", "")]
    [InlineData("03 08 61 62 63 61 62", "")]
    [InlineData("FF FF FF FF 07 00", "more than the 67108864 allowed")]
    [InlineData("80 80 80 20 00", "more than its 1 bytes can hold")]
    [InlineData("FF FF FF FF FF 01", "length is longer than 5 bytes")]
    [InlineData("FF FF FF FF 7F", "length is out of range")]
    [InlineData("", "ends inside its length")]
    [InlineData("80", "ends inside its length")]
    [InlineData("05 08 61 62 63", "")]
    public void Snappy_refuses_blocks_that_lie_about_their_length_or_carry_more(string hex, string reason)
    {
        var bytes = hex.Length == 0 ? Array.Empty<byte>() : Convert.FromHexString(hex.Replace(" ", ""));

        var ex = Assert.ThrowsAny<InvalidDataException>(() => SnappyCompresser.Decompress(bytes));

        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void Snappy_accepts_the_empty_block_and_a_block_at_its_largest_expansion()
    {
        Assert.Empty(SnappyCompresser.Decompress(new byte[] { 0 }));
        var zeros = new byte[1 << 20];
        Assert.Equal(zeros, SnappyCompresser.Decompress(SnappyCompresser.Compress(zeros)));
    }
}
