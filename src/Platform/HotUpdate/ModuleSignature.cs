using System.Security.Cryptography;

namespace Platform.HotUpdate;

/// <summary>
/// ECDSA P-256 / SHA-256 signatures of downloaded code, keys as PEM text (private keys PKCS#8, public keys
/// SubjectPublicKeyInfo). A signature is exactly one format: IEEE P1363, the 64 bytes r‖s (each 32 bytes, big-endian,
/// zero-padded), not the ASN.1 DER form that <c>openssl dgst -sign</c> writes and <c>-verify</c> reads. To check a
/// signature with openssl, convert it to DER:
/// <code>
/// r=$(head -c 32 HotUpdate.dll.sig | xxd -p -c 64); s=$(tail -c 32 HotUpdate.dll.sig | xxd -p -c 64)
/// printf 'asn1=SEQUENCE:sig\n[sig]\nr=INTEGER:0x%s\ns=INTEGER:0x%s\n' "$r" "$s" > sig.cnf
/// openssl asn1parse -genconf sig.cnf -out sig.der -noout
/// openssl dgst -sha256 -verify HotUpdatePublicKey.txt -signature sig.der HotUpdate.dll
/// </code>
/// and to use a signature made by openssl (<c>openssl dgst -sha256 -sign key.pem -out sig.der HotUpdate.dll</c>),
/// convert it from DER:
/// <code>
/// openssl asn1parse -inform DER -in sig.der | awk -F: '/INTEGER/ {print $NF}' \
///   | while read h; do printf '%064s' "$h" | tr ' ' 0; done | xxd -r -p > HotUpdate.dll.sig
/// </code>
/// Thread-safe.
/// </summary>
public static class ModuleSignature
{
    /// <summary>The length of every signature: r and s of 32 bytes each.</summary>
    public const int SignatureLength = 64;

    private const DSASignatureFormat Format = DSASignatureFormat.IeeeP1363FixedFieldConcatenation;

    /// <summary>A new key pair: (private key PEM, public key PEM).</summary>
    public static (string PrivatePem, string PublicPem) CreateKeyPair()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        return (key.ExportPkcs8PrivateKeyPem(), key.ExportSubjectPublicKeyInfoPem());
    }

    /// <summary>The public key (PEM) of a private key (PEM).</summary>
    public static string PublicKeyOf(string privatePem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privatePem);
        return key.ExportSubjectPublicKeyInfoPem();
    }

    public static byte[] Sign(byte[] data, string privatePem)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(privatePem);
        return key.SignData(data, HashAlgorithmName.SHA256, Format);
    }

    /// <summary>True only for a valid signature (IEEE P1363, <see cref="SignatureLength"/> bytes) of the data under the
    /// public key; any malformed input, a DER signature included, is false.</summary>
    public static bool Verify(byte[] data, byte[]? signature, string? publicPem)
    {
        if (signature is not { Length: SignatureLength } || string.IsNullOrWhiteSpace(publicPem)) return false;
        try
        {
            using var key = ECDsa.Create();
            key.ImportFromPem(publicPem);
            return key.VerifyData(data, signature, HashAlgorithmName.SHA256, Format);
        }
        catch (Exception ex) when (ex is CryptographicException or ArgumentException)
        {
            return false;
        }
    }
}
