/*
 * Feeds in-memory asset files to AssetDecoders.Decode and checks the object, its name and the
 * error text. Each test writes or spells out the bytes, wraps them in an AssetSource with an
 * address, and decodes by requested type or, when asked for a plain object, by the address's
 * extension. A failure gives null and an error that names the address and the expected type.
 * Decoders, shaders and animation clips live in static registries, so tests set up what they need
 * there.
 */
using System.Numerics;
using Engine.Rendering;
using Platform.Packages;

namespace Platform.Tests.Packages;

public class AssetDecodersTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each one starts from the built-in decoders
    /// whatever ran before it.
    /// </summary>
    public AssetDecodersTests() => AssetDecoders.ResetToBuiltIns();

    private static Mesh TwoSubMeshes()
    {
        var mesh = new Mesh { vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ } };
        mesh.subMeshCount = 2;
        mesh.SetIndices(new[] { 0, 1, 2 }, MeshTopology.Triangles, 0);
        mesh.SetIndices(new[] { 0, 2, 3 }, MeshTopology.Triangles, 1);
        return mesh;
    }

    [Fact]
    public void AMeshFileDecodesByTypeAndByExtensionNamedAfterItsFile()
    {
        var bytes = MeshFile.Write(TwoSubMeshes());
        // Asking for object says nothing about the wanted type, so the second pass can only
        // succeed through the .mesh extension.
        foreach (var type in new[] { typeof(Mesh), typeof(object) })
        {
            var mesh = Assert.IsType<Mesh>(AssetDecoders.Decode(new AssetSource("Assets/World/house.mesh", bytes), type, out var error));
            Assert.Null(error);
            Assert.Equal("house", mesh.name);
            Assert.Equal(2, mesh.subMeshCount);
            // The second sub-mesh has indices unlike the first, so mixing up or merging the two
            // would show here.
            Assert.Equal(new[] { 0, 2, 3 }, mesh.GetIndices(1));
        }
    }

    [Fact]
    public void ABrokenMeshFileIsADecodeErrorNamingTheAddress()
    {
        // Four vertices of three 4-byte floats need 48 bytes of positions. Cutting at 30 leaves 10
        // of them, so the positions start at byte 20; a change to the header size changes the
        // message below.
        var bytes = MeshFile.Write(TwoSubMeshes())[..30];
        Assert.Null(AssetDecoders.Decode(new AssetSource("Assets/World/house.mesh", bytes), typeof(Mesh), out var error));
        Assert.Equal("asset Assets/World/house.mesh is not a valid Mesh: the file ends inside the positions (10 of 48 bytes)", error);
    }

    [Fact]
    public void AMaterialFileDecodesWithItsShaderAndAnUnknownShaderIsNamed()
    {
        // The material decoder looks its shader up by name among the registered ones, so
        // registration must come before Decode.
        StandardShaders.RegisterAll();
        var ok = "{ \"shader\": \"Standard/Lit\", \"colors\": { \"_BaseColor\": \"#336699\" } }"u8.ToArray();
        var material = Assert.IsType<Material>(AssetDecoders.Decode(new AssetSource("World/roof.mat", ok), typeof(object), out var error));
        Assert.Null(error);
        Assert.Equal("roof", material.name);

        var unknown = "{ \"shader\": \"Custom/Toon\" }"u8.ToArray();
        Assert.Null(AssetDecoders.Decode(new AssetSource("World/roof.mat", unknown), typeof(Material), out error));
        Assert.Equal("asset World/roof.mat is not a valid Material: shader \"Custom/Toon\" is not registered", error);
    }

    [Fact]
    public void ATerrainFileDecodesByExtensionWithItsTreeMeshResolvedAndABrokenOneIsNamed()
    {
        var data = new TerrainData { heightmapResolution = 33, size = new Vector3(32, 4, 32) };
        // Sets one sample to half height; with a terrain 4 units high, GetHeight must give 0.5 x 4
        // = 2 after the round trip.
        data.SetHeights(3, 4, new[,] { { 0.5f } });
        data.treePrototypes = new[] { new TreePrototype { mesh = new Mesh { name = "Cube" } } };
        data.treeInstances = new[] { new TreeInstance(new Vector3(0.5f, 0f, 0.5f), 0) };
        var bytes = TerrainFile.Write(data);

        var terrain = Assert.IsType<TerrainData>(AssetDecoders.Decode(new AssetSource("World/hills.terrain", bytes), typeof(object), out var error));
        Assert.Null(error);
        Assert.Equal("hills", terrain.name);
        Assert.Equal(2f, terrain.GetHeight(3, 4), 1e-3f);
        // The tree's mesh is found again by its name, so the name must be one that the decoder can
        // resolve.
        Assert.Equal("Cube", terrain.treePrototypes[0].mesh?.name);

        // Dropping only the last byte shows that the trees are the final block and that even one
        // missing byte is refused.
        Assert.Null(AssetDecoders.Decode(new AssetSource("World/hills.terrain", bytes[..^1]), typeof(TerrainData), out error));
        Assert.Equal("asset World/hills.terrain is not a valid TerrainData: the file ends inside the trees (27 of 28 bytes)", error);
    }

    [Fact]
    public void ClipsAndControllersDecodeByExtensionWithClipsResolvedByAddress()
    {
        var walkBytes = "{ \"length\": 0.8, \"loop\": true, \"bones\": [ { \"path\": \"Hips\", \"position\": [ { \"time\": 0, \"value\": [0, 1, 0] } ] } ] }"u8.ToArray();
        var walk = Assert.IsType<Engine.Animation.AnimationClip>(AssetDecoders.Decode(new AssetSource("Figure/walk.anim", walkBytes), typeof(object), out var error));
        Assert.Null(error);
        Assert.Equal("walk", walk.name);
        // The controller refers to its clip by address, so the clip has to be registered under
        // that same address before the controller is decoded.
        Engine.Animation.AnimationLibrary.Clips.Register("Figure/walk.anim", walk);
        try
        {
            var json = "{ \"states\": [ { \"name\": \"Walk\", \"clip\": \"Figure/walk.anim\" } ] }"u8.ToArray();
            var controller = Assert.IsType<Engine.Animation.AnimatorController>(AssetDecoders.Decode(new AssetSource("Figure/figure.controller", json), typeof(object), out error));
            Assert.Null(error);
            Assert.Same(walk, controller.states[0].clip);
            // The state's JSON has no loop entry, yet loop must be true, as it is in the clip.
            Assert.True(controller.states[0].loop);

            Assert.Null(AssetDecoders.Decode(new AssetSource("Figure/figure.controller", "{ \"states\": [] }"u8.ToArray()), typeof(object), out error));
            Assert.Equal("asset Figure/figure.controller is not a valid AnimatorController: the controller has no states", error);
        }
        finally
        {
            // The clip library is static; clearing it in finally keeps this clip out of other
            // tests even when an assertion fails.
            Engine.Animation.AnimationLibrary.Clips.Clear();
        }
    }
}
