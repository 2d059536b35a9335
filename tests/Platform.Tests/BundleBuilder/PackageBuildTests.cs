/*
 * Runs the package builder on a small asset folder below the test's Root and checks what it
 * writes. The constructor creates one config asset, Args composes a full command line, and Build
 * parses and runs it; tests that need the log or other options call the parser and the builder
 * themselves. Results are opened through the package system, listed on disk or read from the log.
 * An exit code of 0 means success and 1 a failed build.
 */
using BundleBuilder;
using Platform.HotUpdate;
using Platform.Packages;
using Platform.Tests.Support;

namespace Platform.Tests.BundleBuilder;

public sealed class PackageBuildTests : PackageTestBase
{
    private const string ModuleAddress = "Assets/AssetBundle/Lark_Dale/Res/HotUpdateAssembly/Platform.dll";
    /// <summary>
    /// An assembly that the tests already use serves as the module, so no separate one has to be
    /// built.
    /// </summary>
    private static readonly string SomeModule = typeof(PackageManifest).Assembly.Location;

    private string Assets => Path.Combine(Root, "assets");

    private string Key => Path.Combine(Root, "keys", "signing.pem");

    private string PublicKey => Path.Combine(Root, "out", "HotUpdatePublicKey.txt");

    /// <summary>
    /// The --out option may be repeated: one run writes the package to both folders. Extra options
    /// go last.
    /// </summary>
    private string[] Args(params string[] extra) => new[]
    {
        "--assets", Assets, "--module", SomeModule, "--key", Key, "--public-key", PublicKey,
        "--signature", Path.Combine(Root, "out", "module.sig"), "--out", BuiltIn, "--out", Cache,
    }.Concat(extra).ToArray();

    /// <summary>
    /// A refused command line fails the test with the parser's own reason, so callers only get the
    /// exit code of a build that really ran.
    /// </summary>
    private int Build(params string[] args)
    {
        var o = BuildOptions.Parse(args, out var error);
        Assert.True(o != null, error);
        return PackageBuild.Run(o, TextWriter.Null);
    }

    public PackageBuildTests()
    {
        // With one asset in Config, even the plainest build has something to pack and yields
        // config.bundle.
        Directory.CreateDirectory(Path.Combine(Assets, "Config"));
        File.WriteAllText(Path.Combine(Assets, "Config", "Item.json"), "{}");
    }

    /// <summary>
    /// Each row breaks one rule and satisfies the others where it matters: the module row names an
    /// output folder, so only the missing key is left to report. Parse returns null with the reason
    /// and does not throw.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--assets", "a" }, "at least one --out folder is needed")]
    [InlineData(new[] { "--out", "o" }, "nothing to pack: give --assets and/or --module")]
    [InlineData(new[] { "--module", "m.dll", "--out", "o" }, "--module needs --key to sign it")]
    [InlineData(new[] { "--out" }, "--out needs a value")]
    [InlineData(new[] { "--colour", "red" }, "unknown option --colour")]
    public void Bad_command_lines_are_refused_with_the_reason(string[] args, string reason)
    {
        Assert.Null(BuildOptions.Parse(args, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void A_development_build_makes_its_key_once_signs_the_module_and_writes_the_public_key()
    {
        Assert.Equal(0, Build(Args("--create-key")));

        // Windows has no Unix file modes; elsewhere the private key may be read and written by its
        // owner alone.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Key));
        var publicPem = File.ReadAllText(PublicKey);
        Assert.Equal(ModuleSignature.PublicKeyOf(File.ReadAllText(Key)), publicPem);
        foreach (var folder in new[] { BuiltIn, Cache })
        {
            // The package system is process-wide, so it is torn down and set up again before
            // "DefaultPackage" is opened from the next folder.
            PackageSystem.Destroy();
            PackageSystem.Initialize();
            var p = PackageSystem.Create("DefaultPackage");
            Run(p.InitializeAsync(PlayModeParameters.Offline(FileSystemParameters.CreateBuiltInFileSystem(new StandardBundleOpener(), folder))));
            // Opening goes in order: initialise on the folder, ask for its version, then load the
            // manifest of that version. The loads by address below rely on it.
            Run(p.UpdateManifestAsync(Run(p.RequestVersionAsync()).Version));
            var module = (byte[])p.LoadSync(ModuleAddress, typeof(byte[])).Asset!;
            var signature = (byte[])p.LoadSync(ModuleAddress + ".sig", typeof(byte[])).Asset!;
            // Verifies the bytes as they come out of the package, so a module or signature altered
            // by packing would fail here.
            Assert.True(ModuleSignature.Verify(module, signature, publicPem));
            Assert.Equal("{}", ((Engine.IO.TextAsset)p.LoadSync("Assets/AssetBundle/Lark_Dale/Res/Config/Item.json", typeof(Engine.IO.TextAsset)).Asset!).Text);
        }
    }

    [Fact]
    public void An_unchanged_rebuild_gives_the_same_version_and_a_changed_one_leaves_only_the_new_version()
    {
        Build(Args("--create-key"));
        var first = File.ReadAllText(Path.Combine(BuiltIn, "DefaultPackage.version"));
        // The key from the first run is still there and is used again despite --create-key; a new
        // key would change the packed signature.
        Build(Args("--create-key"));
        Assert.Equal(first, File.ReadAllText(Path.Combine(BuiltIn, "DefaultPackage.version")));

        Directory.CreateDirectory(Path.Combine(Assets, "Extra"));
        File.WriteAllText(Path.Combine(Assets, "Extra", "x.txt"), "x");
        Build(Args("--create-key"));
        var second = File.ReadAllText(Path.Combine(BuiltIn, "DefaultPackage.version"));

        Assert.NotEqual(first, second);
        // The whole folder is listed, so the manifest of the first version must be gone. Ordinal
        // order puts capitals first and the dot before the underscore, hence the version file
        // before the manifest. The new Extra folder gets its own bundle under its lower-case name.
        Assert.Equal(new[] { "DefaultPackage.version", "DefaultPackage_" + second + ".manifest", "config.bundle", "extra.bundle", "hotupdateassembly.bundle" },
            Directory.GetFiles(BuiltIn).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray());
    }

    [Fact]
    public void Without_a_key_and_without_leave_to_make_one_the_build_fails()
    {
        var log = new StringWriter();
        // This command line parses, since it names a key path; that the file is missing only shows
        // when the build runs. Build is not used because the log is needed.
        var o = BuildOptions.Parse(Args(), out _)!;

        Assert.Equal(1, PackageBuild.Run(o, log));
        Assert.Contains("signing key not found", log.ToString());
        // The refusal must not leave a key behind.
        Assert.False(File.Exists(Key));
    }

    [Fact]
    public void World_assets_are_packed_after_the_game_readers_accept_them_and_a_broken_one_fails_the_build()
    {
        // Writes valid assets that refer to one another: the material names the PNG, the
        // controller names the clip and the hills name the material. The first build must accept
        // them all, so the later failures come from the edits alone.
        var world = Path.Combine(Assets, "World");
        Directory.CreateDirectory(world);
        var mesh = new Engine.Rendering.Mesh { vertices = new[] { System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitX, System.Numerics.Vector3.UnitY } };
        mesh.triangles = new[] { 0, 1, 2 };
        File.WriteAllBytes(Path.Combine(world, "rock.mesh"), Engine.Rendering.MeshFile.Write(mesh));
        File.WriteAllBytes(Path.Combine(world, "rock.png"), PngWriter.Write(1, 1, 3, new byte[] { 90, 90, 90 }));
        File.WriteAllText(Path.Combine(world, "rock.mat"), "{ \"shader\": \"Game/Stone\", \"textures\": { \"_BaseMap\": \"World/rock.png\" } }");
        File.WriteAllText(Path.Combine(world, "walk.anim"), "{ \"length\": 1 }");
        File.WriteAllText(Path.Combine(world, "figure.controller"), "{ \"states\": [ { \"name\": \"Walk\", \"clip\": \"World/walk.anim\" } ] }");
        var hills = new Engine.Rendering.TerrainData { heightmapResolution = 33 };
        hills.treePrototypes = new[] { new Engine.Rendering.TreePrototype { mesh = new Engine.Rendering.Mesh { name = "Cube" }, materials = new Engine.Rendering.Material[1] } };
        // No mesh callback is given, so the only path handed to the writer is the material's,
        // which is in the package.
        File.WriteAllBytes(Path.Combine(world, "hills.terrain"), Engine.Rendering.TerrainFile.Write(hills, null, _ => "World/rock.mat"));
        var terrain = Engine.Rendering.TerrainFile.Write(new Engine.Rendering.TerrainData { heightmapResolution = 33 });
        File.WriteAllBytes(Path.Combine(world, "ground.terrain"), terrain);
        File.WriteAllText(Path.Combine(world, "town.scene"), "{ \"roots\": [ { \"name\": \"House\" } ] }");
        File.WriteAllText(Path.Combine(world, "grid.asset"), "{ \"width\": 4 }");
        // Without a module there is nothing to sign, so these options need no key.
        var o = BuildOptions.Parse(new[] { "--assets", Assets, "--out", BuiltIn }, out _)!;
        Assert.Equal(0, PackageBuild.Run(o, TextWriter.Null));

        // Breaks every World file except the PNG, each in its own way. One run must report them
        // all, so the build has to gather errors and not stop at the first.
        File.WriteAllBytes(Path.Combine(world, "rock.mesh"), Engine.Rendering.MeshFile.Write(mesh)[..40]);
        File.WriteAllText(Path.Combine(world, "rock.mat"), "{ \"shader\": \"Game/Stone\", \"floats\": { \"_A\": \"x\" } }");
        File.WriteAllText(Path.Combine(world, "walk.anim"), "{ \"length\": -1 }");
        // This controller is well formed; only a check against the package's contents can find
        // that its clip is missing.
        File.WriteAllText(Path.Combine(world, "figure.controller"), "{ \"states\": [ { \"name\": \"Run\", \"clip\": \"World/run.anim\" } ] }");
        // The terrain is again complete, but its tree mesh now names a file that the folder lacks.
        File.WriteAllBytes(Path.Combine(world, "hills.terrain"), Engine.Rendering.TerrainFile.Write(hills, _ => "World/fir.mesh", _ => "World/rock.mat"));
        File.WriteAllBytes(Path.Combine(world, "ground.terrain"), terrain[..30]);
        File.WriteAllText(Path.Combine(world, "town.scene"), "{ \"roots\": [ { \"name\": \"House\", \"children\": 3 } ] }");
        File.WriteAllText(Path.Combine(world, "grid.asset"), "[ 4 ]");
        var log = new StringWriter();
        // Runs the same options object again, so only the files on disk differ from the accepted
        // build.
        Assert.Equal(1, PackageBuild.Run(o, log));
        Assert.Contains("broken asset Assets/AssetBundle/Lark_Dale/Res/World/rock.mesh: the file ends inside the positions", log.ToString());
        Assert.Contains("broken asset Assets/AssetBundle/Lark_Dale/Res/World/rock.mat: float \"_A\" is not a number", log.ToString());
        Assert.Contains("broken asset Assets/AssetBundle/Lark_Dale/Res/World/walk.anim: \"length\" must be above 0", log.ToString());
        Assert.Contains("broken asset Assets/AssetBundle/Lark_Dale/Res/World/figure.controller: clips not in the package: World/run.anim", log.ToString());
        // For the terrain cut to 30 bytes only the address is checked; the reason after the colon
        // is left open.
        Assert.Contains("broken asset Assets/AssetBundle/Lark_Dale/Res/World/ground.terrain: ", log.ToString());
        Assert.Contains("broken asset Assets/AssetBundle/Lark_Dale/Res/World/town.scene: the children of 'House' are not a list", log.ToString());
        Assert.Contains("broken asset Assets/AssetBundle/Lark_Dale/Res/World/grid.asset: a settings asset is a JSON object", log.ToString());
        Assert.Contains("broken asset Assets/AssetBundle/Lark_Dale/Res/World/hills.terrain: tree assets not in the package: World/fir.mesh", log.ToString());
    }
}
