/*
 * Checks the package found in the test's output folder, once as a set of files and once as signed
 * code. The first test follows the chain a reader would: the version file names the manifest, the
 * manifest names the bundles, and each bundle must match its recorded size and checksum. The
 * second opens one bundle and verifies the gameplay module in it against the public key shipped in
 * Resources.
 */
using Platform.HotUpdate;
using Platform.Packages;

namespace App.Tests;

/// <summary>The app's build output carries the built-in package with the signed gameplay module and the key that checks it.</summary>
public class BuiltinPackageOutputTests : AppTestBase
{
    private const string Root = "Assets/AssetBundle/Lark_Dale/Res/";
    private static readonly string Output = AppContext.BaseDirectory;

    [Theory]
    [InlineData("StreamingAssets/BuiltinFiles/DefaultPackage")]
    [InlineData("ContentHost/GameAssetBundle/105/Android/lark_dale/3")]
    public void The_build_packs_the_package_with_the_module_its_symbols_signature_entry_template_and_tables(string folder)
    {
        var dir = Path.Combine(Output, folder);
        // The version becomes part of the manifest's file name, so a trailing newline has to be
        // trimmed off first.
        var version = File.ReadAllText(Path.Combine(dir, PackageFileNames.Version("DefaultPackage"))).Trim();
        var manifest = PackageManifest.Parse(File.ReadAllText(Path.Combine(dir, PackageFileNames.Manifest("DefaultPackage", version))), out var error);
        // Parse reports a failure as null plus an error text, which becomes the assertion's
        // message.
        Assert.True(manifest != null, error);

        foreach (var name in new[] { "HotUpdateAssembly/HotUpdate.dll", "HotUpdateAssembly/HotUpdate.dll.sig", "HotUpdateAssembly/HotUpdate.pdb",
                     "HotUpdateAssembly/HotUpdateMain.prefab", "Config/Item.json", "Config/Npc.json" })
            Assert.NotNull(manifest.BundleOf(Root + name));
        // Size and checksum are recomputed from the bytes on disk, so a bundle rebuilt without its
        // manifest fails here.
        foreach (var b in manifest.Bundles)
        {
            var bytes = File.ReadAllBytes(Path.Combine(dir, b.FileName));
            Assert.Equal(b.Size, bytes.Length);
            Assert.Equal(b.Crc, Crc32.ToText(Crc32.Compute(bytes)));
        }
    }

    [Fact]
    public void The_packed_module_verifies_against_the_public_key_shipped_in_the_built_in_settings()
    {
        var dir = Path.Combine(Output, "StreamingAssets/BuiltinFiles/DefaultPackage");
        var bundle = Bundle.LoadFromFile(Path.Combine(dir, "hotupdateassembly.bundle"), null, BundleFormat.PrefixLength)!;
        var module = bundle.Read(Root + "HotUpdateAssembly/HotUpdate.dll")!;
        var signature = bundle.Read(Root + "HotUpdateAssembly/HotUpdate.dll.sig");
        var publicKey = File.ReadAllText(Path.Combine(Output, "Resources", "HotUpdatePublicKey.txt"));

        Assert.True(JitHotUpdateRuntime.IsManagedImage(module));
        Assert.Contains("BEGIN PUBLIC KEY", publicKey);
        Assert.DoesNotContain("PRIVATE", publicKey);
        Assert.True(ModuleSignature.Verify(module, signature, publicKey));
        // A freshly made key must be refused; without this check, a Verify that accepted
        // everything would pass the line above.
        Assert.False(ModuleSignature.Verify(module, signature, ModuleSignature.CreateKeyPair().PublicPem));
        bundle.Unload();
        // The search covers subfolders too, so a PEM key file copied anywhere into the output
        // fails the test.
        Assert.Empty(Directory.GetFiles(Output, "*.pem", SearchOption.AllDirectories));
    }
}
