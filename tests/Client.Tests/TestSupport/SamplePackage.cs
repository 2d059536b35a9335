using Client.Framework;
using Platform.HotUpdate;
using Platform.Packages;

namespace Client.Tests.TestSupport;

/// <summary>
/// "DefaultPackage" as the app's build makes it, from the sample gameplay module copied beside the tests: its
/// assets, the module, its symbols and its signature under a key pair of this test run.
/// </summary>
public static class SamplePackage
{
    public const string Root = "Assets/AssetBundle/Lark_Dale/Res/";
    public static readonly string ModuleFolder = Path.Combine(AppContext.BaseDirectory, "GameplayModule");
    public static readonly (string PrivatePem, string PublicPem) Keys = ModuleSignature.CreateKeyPair();

    /// <summary>The bundle specs; <paramref name="without"/> leaves out assets (addresses under <see cref="Root"/>).</summary>
    public static List<BundleSpec> Specs(params string[] without)
    {
        var specs = PackageBuilder.GroupByFolder(Path.Combine(ModuleFolder, "Assets"), Root);
        foreach (var s in specs) s.Entries.RemoveAll(e => without.Contains(e.Key[Root.Length..]));
        var module = File.ReadAllBytes(Path.Combine(ModuleFolder, "HotUpdate.dll"));
        var code = specs.First(s => s.FileName == "hotupdateassembly.bundle");
        code.Add(Root + "HotUpdateAssembly/HotUpdate.dll", module);
        code.Add(Root + "HotUpdateAssembly/HotUpdate.dll.sig", ModuleSignature.Sign(module, Keys.PrivatePem));
        code.Add(Root + "HotUpdateAssembly/HotUpdate.pdb", File.ReadAllBytes(Path.Combine(ModuleFolder, "HotUpdate.pdb")));
        return specs;
    }

    /// <summary>Writes the package into each folder and makes the manager trust this run's key.</summary>
    public static PackageManifest Build(IEnumerable<string> folders, params string[] without)
    {
        HotUpdateAssemblyManager.PublicKeyOverride = Keys.PublicPem;
        return PackageBuilder.Build("DefaultPackage", Specs(without), folders);
    }
}
