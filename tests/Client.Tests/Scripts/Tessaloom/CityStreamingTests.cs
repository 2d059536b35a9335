/*
 * Streams a small generated city through a real package and checks which tile scenes end up
 * loaded. Both tests start in OpenCity, which writes the city to a temporary folder, builds
 * bundles from it for the offline mode, and initializes a package over the result. They then place
 * a player, hand the city's collection to a Streamer, and step the loop until the streamer has
 * caught up. The scene builder is static state on PackageSystem, so OpenCity sets it and Dispose
 * clears it.
 */
using System.Numerics;
using CityTiles;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scene;
using Platform.Packages;
using Tessaloom2;

namespace Client.Tests.Scripts.Tessaloom;

/// <summary>The generated city streamed through the real package, from loose files and from built bundles.</summary>
public sealed class CityStreamingTests : ClientFixture
{
    private const int Tiles = 6;
    private const int Size = 40;

    /// <summary>
    /// The GUID gives each test instance its own folder, so the recursive delete in Dispose cannot
    /// touch another run's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "city-tests-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        PackageSystem.SceneBuilder = null;
        base.Dispose();
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// Both modes start from the same loose files: editor simulation reads them where they were
    /// written, while the offline mode groups them by folder, builds bundles into a second folder
    /// and opens those.
    /// </summary>
    private Package OpenCity(PlayMode mode)
    {
        var editor = Path.Combine(_root, "editor");
        var relative = CityWriter.AddressFolder.TrimEnd('/');
        CityWriter.Write(Path.Combine(editor, relative), Tiles, Size, loadRange: 1, unloadRange: 1);
        foreach (var name in CityWriter.MaterialNames) MaterialLibrary.Register(new Material(StandardShaders.CreateLit()) { name = name });
        PackageSystem.Initialize();
        PackageSystem.SceneBuilder = new SceneAssetBuilder();
        var package = PackageSystem.Create(ResourceManagerPackage);
        PlayModeParameters parameters;
        if (mode == PlayMode.EditorSimulation)
        {
            parameters = PlayModeParameters.EditorSimulation(FileSystemParameters.CreateEditorFileSystem(editor));
        }
        else
        {
            var builtIn = Path.Combine(_root, "builtin");
            var bundles = PackageBuilder.GroupByFolder(Path.Combine(editor, relative), CityWriter.AddressFolder);
            PackageBuilder.Build(ResourceManagerPackage, bundles, [builtIn]);
            parameters = PlayModeParameters.Offline(FileSystemParameters.CreateBuiltInFileSystem(new StandardBundleOpener(), builtIn)
                .AddParameter("DISABLE_CATALOG_FILE", true));
        }
        Run(package.InitializeAsync(parameters));
        // The inner Run must finish first, because its Version is the input of the manifest
        // update.
        if (mode != PlayMode.EditorSimulation) Run(package.UpdateManifestAsync(Run(package.RequestVersionAsync()).Version));
        return package;
    }

    private static string ResourceManagerPackage => Client.Framework.ResourceManager.PackageName;

    /// <summary>
    /// Polls the operation by stepping frames, fails the test with the operation's own error text,
    /// and returns op so that calls can be nested.
    /// </summary>
    private T Run<T>(T op) where T : PackageOperation
    {
        for (var i = 0; i < 100_000 && !op.IsDone; i++)
        {
            Loop.Step();
            Thread.Yield();
        }
        Assert.True(op.Status == OpStatus.Succeeded, op.Error);
        return op;
    }

    /// <summary>
    /// The condition is evaluated once more after the loop, so it must be free of side effects;
    /// reaching it on the very last frame still passes.
    /// </summary>
    private void StepUntil(Func<bool> condition, int frames = 20_000)
    {
        for (var i = 0; i < frames && !condition(); i++)
        {
            Loop.Step();
            Thread.Yield();
        }
        Assert.True(condition(), "not reached within the frame budget");
    }

    [Theory]
    [InlineData(PlayMode.EditorSimulation)]
    [InlineData(PlayMode.Offline)]
    public void The_generated_city_streams_around_the_player_through_the_package(PlayMode mode)
    {
        var package = OpenCity(mode);
        var asset = package.LoadSync(CityWriter.AddressFolder + "City.asset", typeof(SceneCollectionManager));
        var collection = (SceneCollectionManager)asset.Asset!;
        var player = new SceneObject("Player");
        // 1 * 40 + 20 = 60 on both axes is the centre of tile (1, 1), so range 1 covers tiles 0 to
        // 2 each way, the nine awaited below.
        player.Transform.Position = new Vector3(1 * Size + 20, 1f, 1 * Size + 20);
        var streamer = new SceneObject("Streamer").AddComponent<Streamer>(s =>
        {
            s.sceneCollectionManagers = [collection];
            s.player = player.Transform;
            s.ScenePackage = new PackageTileScenes(() => package);
        });

        StepUntil(() => collection.loadedScenes.Count(t => t.loadingFinished) == 9);

        Assert.Equal(Tiles * Tiles, collection.names.Length);
        foreach (var tile in collection.loadedScenes)
        {
            Assert.Equal(Vector3.Zero, tile.sceneGo!.Transform.Position);
            var g = tile.sceneGo.Transform.Find("Ground")!;
            // The tile root stays at the origin and the ground carries the offset: tile (2, 0) has
            // its ground at (100, -0.5, 20).
            Assert.Equal(new Vector3(tile.posX * Size + 20, -0.5f, tile.posZ * Size + 20), g.Position);
            Assert.NotNull(g.SceneObject.GetComponent<MeshRenderer>()!.sharedMaterial);
        }
        Assert.Equal(10, Loop.Scenes.sceneCount);

        player.Transform.Position = new Vector3(4 * Size + 20, 1f, 4 * Size + 20);
        // Around tile (4, 4) the range covers 3 to 5, the far corner of the 6 by 6 grid. The scene
        // count and the idle manager are awaited too, because old tiles still unloading would show
        // up in the name list below.
        StepUntil(() => collection.loadedScenes.Count(t => t.loadingFinished) == 9 && collection.loadedScenes.All(t => t.posX >= 3 && t.posZ >= 3)
            && Loop.Scenes.sceneCount == 10 && streamer.loadingManager!.AsyncOperationsCount == 0);

        var names = Enumerable.Range(0, Loop.Scenes.sceneCount).Select(i => Loop.Scenes.GetSceneAt(i).Name).Skip(1).Order(StringComparer.Ordinal);
        var expected = from x in Enumerable.Range(3, 3) from z in Enumerable.Range(3, 3) select CityWriter.TileName(x, z);
        Assert.Equal(expected.Order(StringComparer.Ordinal), names);
        Assert.Empty(Log.Texts(LogKind.Error));
    }

    [Fact]
    public void Walking_into_the_house_streams_its_interior_and_walking_out_unloads_it()
    {
        var package = OpenCity(PlayMode.EditorSimulation);
        var collection = (SceneCollectionManager)package.LoadSync(CityWriter.AddressFolder + "City.asset", typeof(SceneCollectionManager)).Asset!;
        var (hx, _, hz) = CityWriter.HousePosition(Tiles, Size);
        var player = new SceneObject("Player") { Tag = Tags.Player };
        player.Transform.Position = new Vector3(hx - 15f, 1f, hz);
        player.AddComponent<Engine.Physics.CharacterController>();
        var scenes = new PackageTileScenes(() => package);
        new SceneObject("Streamer").AddComponent<Streamer>(s =>
        {
            s.sceneCollectionManagers = [collection];
            s.player = player.Transform;
            s.ScenePackage = scenes;
        });
        new SceneObject("Zones") { Tag = ColliderStreamerManager.COLLIDERSTREAMERMANAGERTAG }
            .AddComponent<ColliderStreamerManager>(m =>
            {
                m.player = player.Transform;
                m.ScenePackage = scenes;
            });
        StepUntil(() => collection.loadedScenes.Count(t => t.loadingFinished) == 9);
        Loop.StepFrames(5);
        Assert.Null(Loop.Scenes.GetSceneByName(CityWriter.InteriorScene));

        player.Transform.Position = new Vector3(hx, 1f, hz);
        // A loaded scene is not enough: the wait also requires its first root to have been moved
        // to the house's X.
        StepUntil(() => Loop.Scenes.GetSceneByName(CityWriter.InteriorScene) is { RootCount: > 0 } s && s.Roots[0].Transform.Position.X == hx);

        var zone = collection.loadedScenes.Select(t => t.sceneGo!.Transform.Find("House")).Single(h => h != null)!.SceneObject;
        Assert.True(zone.GetComponent<ColliderStreamer>()!.loaded);
        player.Transform.Position = new Vector3(hx - 15f, 1f, hz);
        // The two steps bracket the unload delay: the interior must survive 1.5 seconds outside
        // the zone and be gone after 2.5.
        Loop.StepSeconds(1.5);
        Assert.NotNull(Loop.Scenes.GetSceneByName(CityWriter.InteriorScene));
        Loop.StepSeconds(1);
        Assert.Null(Loop.Scenes.GetSceneByName(CityWriter.InteriorScene));
        Assert.Empty(Log.Texts(LogKind.Error));
    }
}
