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
}
