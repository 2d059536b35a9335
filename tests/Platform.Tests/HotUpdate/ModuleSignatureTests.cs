/*
 * Holds ModuleSignature to signature files read from disk, then to a key pair that the class makes
 * for itself, and pins the wording of the bundle builder's help. Each fixture is read anew on
 * every call, so the tests share no bytes and can run in any order. The data, both signature forms
 * and public.pem must match one another: replacing the data or the key alone makes the first test
 * fail.
 */
using BundleBuilder;
using Platform.HotUpdate;

namespace Platform.Tests.HotUpdate;

/// <summary>
/// The module signature format against openssl: Fixtures/Signature holds a file signed once with
/// "openssl dgst -sha256 -sign" (module.bin.sig.der, DER) and the same signature converted to IEEE P1363 with the
/// commands documented on <see cref="ModuleSignature"/> (module.bin.sig).
/// </summary>
public class ModuleSignatureTests
{
    private static byte[] Fixture(string name) => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "Signature", name));

    private static string PublicKey => System.Text.Encoding.ASCII.GetString(Fixture("public.pem"));

    [Fact]
    public void A_signature_made_by_openssl_and_converted_verifies()
    {
        Assert.Equal(ModuleSignature.SignatureLength, Fixture("module.bin.sig").Length);
        Assert.True(ModuleSignature.Verify(Fixture("module.bin"), Fixture("module.bin.sig"), PublicKey));
    }

    [Fact]
    public void Only_the_P1363_form_is_accepted()
    {
        var data = Fixture("module.bin");
        var der = Fixture("module.bin.sig.der");
        var p1363 = Fixture("module.bin.sig");

        Assert.False(ModuleSignature.Verify(data, der, PublicKey));
        // One byte short and one byte too long: 63 and 65 bytes are both refused, neither padded
        // nor cut to 64.
        Assert.False(ModuleSignature.Verify(data, p1363[..63], PublicKey));
        Assert.False(ModuleSignature.Verify(data, p1363.Append((byte)0).ToArray(), PublicKey));
        // Works on a copy and flips a single bit, so the length stays right and only the content
        // can cause the refusal.
        var tampered = (byte[])data.Clone();
        tampered[0] ^= 1;
        Assert.False(ModuleSignature.Verify(tampered, p1363, PublicKey));
    }

    [Fact]
    public void Our_signatures_are_64_bytes()
    {
        var (privatePem, publicPem) = ModuleSignature.CreateKeyPair();
        var signature = ModuleSignature.Sign(new byte[] { 1, 2, 3 }, privatePem);

        // The literal 64 pins the length independently of SignatureLength.
        Assert.Equal(64, signature.Length);
        Assert.True(ModuleSignature.Verify(new byte[] { 1, 2, 3 }, signature, publicPem));
    }

    [Fact]
    public void The_bundle_builder_help_documents_the_format_and_the_openssl_conversion()
    {
        Assert.Contains("IEEE P1363", BuildOptions.Usage);
        Assert.Contains("openssl asn1parse -genconf sig.cnf -out sig.der -noout", BuildOptions.Usage);
        Assert.Contains("openssl dgst -sha256 -verify HotUpdatePublicKey.txt -signature sig.der HotUpdate.dll", BuildOptions.Usage);
        Assert.Contains("xxd -r -p > HotUpdate.dll.sig", BuildOptions.Usage);
    }
}
