using Client.Framework;
using Client.Tests.TestSupport;
using Engine.Logging;
using Platform.HotUpdate;
using Platform.Packages;

namespace Client.Tests.Scripts.Framework.GameStart;

public sealed class HotUpdateAssemblyManagerTests : ClientFixture
{
    private const string Dir = "Assets/AssetBundle/Lark_Dale/Res/HotUpdateAssembly/";
    private static readonly string ModuleFolder = Path.Combine(AppContext.BaseDirectory, "GameplayModule");
    private static readonly (string PrivatePem, string PublicPem) Keys = ModuleSignature.CreateKeyPair();

    public override void Dispose()
    {
        HotUpdateAssemblyManager.DestroyInstance();
        HotUpdateAssemblyManager.PublicKeyOverride = null;
        Client.Framework.ResourceManager.DestroyInstance();
        PackageSystem.Destroy();
        base.Dispose();
    }

    private void Package(byte[]? signature, bool withModule = true, bool withSymbols = true, bool withEntry = false)
    {
        var dll = File.ReadAllBytes(Path.Combine(ModuleFolder, "HotUpdate.dll"));
        var bundle = new BundleSpec("hotupdate.bundle");
        if (withModule) bundle.Add(Dir + "HotUpdate.dll", dll);
        if (withSymbols) bundle.Add(Dir + "HotUpdate.pdb", File.ReadAllBytes(Path.Combine(ModuleFolder, "HotUpdate.pdb")));
        if (signature != null) bundle.Add(Dir + "HotUpdate.dll.sig", signature);
        if (withEntry) bundle.Add(Dir + "HotUpdateMain.prefab", File.ReadAllBytes(Path.Combine(ModuleFolder, "Assets", "HotUpdateAssembly", "HotUpdateMain.prefab")));
        bundle.Add("Assets/AssetBundle/Lark_Dale/Res/PatchedAOTAssembly/mscorlib.dll", dll);
        bundle.Add("Assets/AssetBundle/Lark_Dale/Res/PatchedAOTAssembly/System.dll", "not a module"u8.ToArray());
        TestPackage.BringUp(Loop, Path.Combine(PersistentData, "builtin"), new List<BundleSpec> { bundle });
        HotUpdateAssemblyManager.PublicKeyOverride = Keys.PublicPem;
    }

    private static byte[] Sign() => ModuleSignature.Sign(File.ReadAllBytes(Path.Combine(ModuleFolder, "HotUpdate.dll")), Keys.PrivatePem);

    [Fact]
    public void A_signed_module_loads_and_its_methods_can_be_called_by_name()
    {
        Package(Sign());
        var m = HotUpdateAssemblyManager.GetInstance();

        Assert.True(m.LoadHotUpdateAssembly());
        Assert.Equal("HotUpdate", m.HotUpdateAssembly!.GetName().Name);
        Assert.Contains(AppDomain.CurrentDomain.GetAssemblies(), a => ReferenceEquals(a, m.HotUpdateAssembly));
        Assert.Null(m.CallHotUpdateMethod("Game.Missing", "X", null, null));
        Assert.Contains(Log.Entries, e => e.Text == "CallHotUpdateMethod,Can't find type:Game.Missing");
        Assert.Null(m.CallHotUpdateMethod("Game.ItemConfig", "Nope", null, null));
        Assert.Contains(Log.Entries, e => e.Text == "CallHotUpdateMethod,Can't find method:Nope");
        Assert.Null(m.CallHotUpdateSingleMethod("Game.ItemConfig", "ToString", null));
        Assert.Contains(Log.Entries, e => e.Text == "CallHotUpdateSingleMethod,Can't find method:ToString");
    }

    [Theory]
    [InlineData("bad")]
    [InlineData("none")]
    [InlineData("other-key")]
    public void A_module_without_a_valid_signature_is_refused(string kind)
    {
        var signature = kind switch
        {
            "bad" => Sign().Select((b, i) => i == 10 ? (byte)(b ^ 1) : b).ToArray(),
            "other-key" => ModuleSignature.Sign(File.ReadAllBytes(Path.Combine(ModuleFolder, "HotUpdate.dll")), ModuleSignature.CreateKeyPair().PrivatePem),
            _ => null,
        };
        Package(signature);

        Assert.False(HotUpdateAssemblyManager.GetInstance().LoadHotUpdateAssembly());
        Assert.Null(HotUpdateAssemblyManager.GetInstance().HotUpdateAssembly);
        Assert.Contains(Log.Texts(LogKind.Error), l => l == "hot-update module signature does not verify, refusing to load: " + Dir + "HotUpdate.dll");
    }

    [Fact]
    public void A_missing_module_is_an_error_naming_its_address()
    {
        Package(Sign(), withModule: false);
        Assert.False(HotUpdateAssemblyManager.GetInstance().LoadHotUpdateAssembly());
        Assert.Contains(Log.Texts(LogKind.Error), l => l == "hot-update module not found: " + Dir + "HotUpdate.dll");
    }

    [Fact]
    public void Missing_symbols_load_the_module_without_them()
    {
        Package(Sign(), withSymbols: false);
        Assert.True(HotUpdateAssemblyManager.GetInstance().LoadHotUpdateAssembly());
    }

    [Fact]
    public void Metadata_registration_logs_each_present_file_with_its_code()
    {
        Package(Sign());
        HotUpdateAssemblyManager.GetInstance().LoadSupplementaryMetadata();
        var lines = Log.Entries.Select(e => e.Text).Where(t => t.Contains("LoadMetadataForAOTAssembly")).ToList();
        Assert.Equal(2, lines.Count);
        Assert.Contains(lines, l => l.Contains("mscorlib.dll. ret:0"));
        Assert.Contains(lines, l => l.Contains("System.dll. ret:1"));
    }

    [Fact]
    public void A_missing_entry_template_is_logged()
    {
        Package(Sign());
        Assert.Null(HotUpdateAssemblyManager.GetInstance().LoadHotUpdateMain());
        Assert.Contains(Log.Texts(LogKind.Error), l => l.Contains("HotUpdateMain template not found"));
    }

    [Fact]
    public void The_entry_object_is_built_from_its_template_with_the_module_component()
    {
        Package(Sign(), withEntry: true);
        var m = HotUpdateAssemblyManager.GetInstance();
        Assert.True(m.LoadHotUpdateAssembly());

        var entry = m.LoadHotUpdateMain();

        Assert.NotNull(entry);
        Assert.Equal("HotUpdateMain", entry.Name);
        Assert.Contains(entry.GetComponents<Engine.Scene.Component>(), c => c.GetType().FullName == "Game.HotUpdateMain");
        Assert.Contains(Log.Entries, e => e.Text.Contains("LoadHotUpdateMain:HotUpdateMain"));
    }
}
