using System.Security.Cryptography;
using System.Text;
using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// AES in CBC mode with PKCS#7 padding under a key text (its UTF-8 bytes: 16, 24 or 32 of them). One cipher is
/// made per distinct key text at its first use and kept for the process's lifetime.
/// The initialisation vector is one fixed 16-byte value, the deployment setting
/// <see cref="DeploymentSettings.AESIV"/>: it is part of the wire format, because the peers decrypt these same
/// bytes, so every message under one key uses it and equal plain texts give equal cipher texts. Key texts and the
/// vector are never logged. Failures (a key of another length, a cipher text that is not whole blocks or is badly
/// padded) throw <see cref="CryptographicException"/> to the caller. Main thread.
/// </summary>
public static class AESEncryption
{
    private const string DefaultIV = "L4rkD4le1v16byte";

    private static readonly Dictionary<string, Aes> aess = new(StringComparer.Ordinal);
    private static readonly byte[] _iv = LoadIV();

    public static byte[] Encrypt(byte[] plainByteArray, string key) =>
        GetCipher(key).EncryptCbc(plainByteArray, _iv, PaddingMode.PKCS7);

    public static byte[] Encrypt(string plainText, string key) => Encrypt(Encoding.UTF8.GetBytes(plainText), key);

    public static byte[] Decrypt(byte[] cipherText, string key) =>
        GetCipher(key).DecryptCbc(cipherText, _iv, PaddingMode.PKCS7);

    /// <summary>How many ciphers are cached.</summary>
    internal static int CipherCount => aess.Count;

    private static Aes GetCipher(string key)
    {
        if (aess.TryGetValue(key, out var cached)) return cached;
        var aes = Aes.Create();
        try
        {
            aes.Key = Encoding.UTF8.GetBytes(key);
        }
        catch
        {
            aes.Dispose();
            throw;
        }
        aess.Add(key, aes);
        return aes;
    }

    private static byte[] LoadIV()
    {
        var bytes = Encoding.UTF8.GetBytes(DeploymentSettings.Get(DeploymentSettings.AESIV, DefaultIV));
        if (bytes.Length == 16) return bytes;
        EngineLog.Error("AESEncryption: the setting " + DeploymentSettings.AESIV + " is not 16 bytes long; the default vector applies");
        return Encoding.UTF8.GetBytes(DefaultIV);
    }
}
