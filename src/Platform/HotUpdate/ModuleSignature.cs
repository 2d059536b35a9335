using System.Security.Cryptography;

namespace Platform.HotUpdate;

/// <summary>ECDSA P-256 / SHA-256 signatures of downloaded code, keys as PEM text. Thread-safe.</summary>
public static class ModuleSignature
{
    /// <summary>A new key pair: (private key PEM, public key PEM).</summary>
    public static (string PrivatePem, string PublicPem) CreateKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    public static byte[] Sign(byte[] data, string privatePem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privatePem);
        return key.SignData(data, HashAlgorithmName.SHA256);
    }

    /// <summary>True only for a valid signature of the data under the public key; any malformed input is false.</summary>
    public static bool Verify(byte[] data, byte[]? signature, string? publicPem)
    {
        if (signature == null || signature.Length == 0 || string.IsNullOrWhiteSpace(publicPem)) return false;
        try
        {
            using var key = ECDsa.Create();
            key.ImportFromPem(publicPem);
            return key.VerifyData(data, signature, HashAlgorithmName.SHA256);
        }
        catch (Exception ex) when (ex is CryptographicException or ArgumentException)
        {
            return false;
        }
    }
}
