using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Rendering;

namespace WorldAssets;

/// <summary>
/// The world preview's assets, all made from formulas and a fixed-seed generator, so every run writes the same
/// bytes: two joined terrains of rolling hills rising to a ridge at the back (200 trees between them), a house of
/// two sub-meshes and materials, a rock, a row of four sprites, a sun that casts no shadows, a trigger volume that tints the last sprite, a
/// square of immediate lines, a figure of boxes walking a circle in the clearing, a sun and the camera's view point,
/// gathered in the scene "World/world_preview.scene". Addresses are full package addresses.
/// </summary>
public static class DemoWorld
{
    /// <summary>The asset folder under the output folder (and under the package's address root).</summary>
    public const string Folder = "World";

    public const string AddressRoot = "Assets/AssetBundle/Lark_Dale/Res/" + Folder + "/";

    public const string SceneAddress = AddressRoot + "world_preview.scene";

    private const int Resolution = 129;
    private const float TerrainWidth = 128f;
    private const float TerrainDepth = 128f;
    private const float TerrainHeight = 24f;
    private const float TerrainZ = -40f;
    private const int TreesPerTerrain = 100;

    private static readonly Vector2 Clearing = new(0f, 12f);
    private const float WalkRadius = 5f;

    /// <summary>Writes every asset under <paramref name="outputFolder"/>/<see cref="Folder"/>; returns how many files were written.</summary>
    public static int WriteAll(string outputFolder)
    {
        var folder = Path.Combine(outputFolder, Folder);
        Directory.CreateDirectory(folder);
        var files = Build();
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(folder, name);
            // Unchanged files keep their time, so the package is not rebuilt for nothing.
            if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
            File.WriteAllBytes(path, bytes);
        }
        return files.Count;
    }

    /// <summary>Every asset by file name.</summary>
    public static SortedDictionary<string, byte[]> Build()
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["ground.mat"] = Material("#6B9E4A"),
            ["house_walls.mat"] = Material("#E8DCC0"),
            ["house_roof.mat"] = Material("#A8442E"),
            ["rock.mat"] = Material("#8A8580"),
            ["tree.mat"] = Material("#2F6B34", instanced: true),
            ["figure.mat"] = Material("#E07B28"),
            ["figure_head.mat"] = Material("#F2C9A0"),
            ["house.mesh"] = MeshFile.Write(DemoMeshes.House()),
            ["rock.mesh"] = MeshFile.Write(DemoMeshes.Rock()),
            ["tree.mesh"] = MeshFile.Write(DemoMeshes.Tree()),
            ["marker.png"] = PngWriter.Rgba(64, 64, (_, _) => (255, 255, 255, 255)),
        };
        var random = new Lcg(20261229);
        files["terrain_west.terrain"] = Terrain(-TerrainWidth, random);
        files["terrain_east.terrain"] = Terrain(0f, random);
        files["world_preview.scene"] = Encoding.UTF8.GetBytes(Scene().ToJsonString() + "\n");
        return files;
    }

    /// <summary>The ground height (world units) at a world x and z: rolling hills, flat in the clearing, rising to a ridge at the back.</summary>
    public static float Height(float x, float z)
    {
        var raw = Raw(x, z);
        var flat = Raw(Clearing.X, Clearing.Y);
        var d = Vector2.Distance(new Vector2(x, z), Clearing);
        var w = 1f - SmoothStep(14f, 24f, d);
        return raw + (flat - raw) * w;
    }

    private static float Raw(float x, float z) =>
        4f + 2.2f * MathF.Sin(x * 0.045f) * MathF.Cos(z * 0.05f) + 1.2f * MathF.Sin(x * 0.11f + z * 0.07f) + 12f * SmoothStep(40f, 85f, z);

    private static float SmoothStep(float a, float b, float v)
    {
        var t = Math.Clamp((v - a) / (b - a), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static byte[] Material(string colour, bool instanced = false)
    {
        var json = new JsonObject { ["shader"] = StandardShaders.LitName };
        if (instanced) json["enableInstancing"] = true;
        json["colors"] = new JsonObject { ["_BaseColor"] = colour };
        return Encoding.UTF8.GetBytes(json.ToJsonString() + "\n");
    }

    private static byte[] Terrain(float originX, Lcg random)
    {
        var data = new TerrainData { heightmapResolution = Resolution, size = new Vector3(TerrainWidth, TerrainHeight, TerrainDepth) };
        var heights = new float[Resolution, Resolution];
        var cell = TerrainWidth / (Resolution - 1);
        for (var y = 0; y < Resolution; y++)
            for (var x = 0; x < Resolution; x++)
                heights[y, x] = Height(originX + x * cell, TerrainZ + y * cell) / TerrainHeight;
        data.SetHeights(0, 0, heights);
        data.treePrototypes = new[] { new TreePrototype { materials = new Material[1] } };
        var trees = new List<TreeInstance>();
        while (trees.Count < TreesPerTerrain)
        {
            var u = random.Next();
            var v = random.Next();
            var wx = originX + u * TerrainWidth;
            var wz = TerrainZ + v * TerrainDepth;
            if (Vector2.Distance(new Vector2(wx, wz), Clearing) < 26f || wz < -14f) continue;
            if (Vector2.Distance(new Vector2(wx, wz), new Vector2(-24f, 52f)) < 6f) continue; // the rock
            var y = Math.Clamp((Height(wx, wz) - 0.1f) / TerrainHeight, 0f, 1f);
            trees.Add(new TreeInstance(new Vector3(u, y, v), 0, 3f + random.Next(), 5f + 3f * random.Next(), random.Next() * MathF.Tau));
        }
        data.treeInstances = trees.ToArray();
        return TerrainFile.Write(data, _ => AddressRoot + "tree.mesh", _ => AddressRoot + "tree.mat");
    }

    private static JsonObject Scene()
    {
        var hc = Height(Clearing.X, Clearing.Y);
        var roots = new JsonArray
        {
            Node("Sun", new Vector3(0, 20, 0), new Vector3(52, 34, 0), Component("Engine.Rendering.Light", ("intensity", 1.1f), ("shadows", false))),
            TerrainNode("TerrainWest", -TerrainWidth, "terrain_west.terrain"),
            TerrainNode("TerrainEast", 0f, "terrain_east.terrain"),
            Node("House", Ground(12f, 22f), new Vector3(0, -25, 0),
                Component("Engine.Rendering.MeshRenderer", ("mesh", AddressRoot + "house.mesh"),
                    ("sharedMaterials", new JsonArray(AddressRoot + "house_walls.mat", AddressRoot + "house_roof.mat")))),
            Node("Rock", Ground(-24f, 52f), new Vector3(0, 40, 0),
                Component("Engine.Rendering.MeshRenderer", ("mesh", AddressRoot + "rock.mesh"), ("sharedMaterial", AddressRoot + "rock.mat"))),
            Markers(),
            Node("LineSquare", Ground(-3f, 24f) + new Vector3(0, 5f, 0), Vector3.Zero,
                Component("App.Boot.LineSquare", ("size", 3f), ("color", "#00FFFFFF"))),
            Figure(hc),
            Node("CameraView", new Vector3(0, hc + 4.5f, -6f), new Vector3(12, 0, 0)),
        };
        return new JsonObject { ["roots"] = roots };
    }

    private static JsonObject TerrainNode(string name, float originX, string file) =>
        Node(name, new Vector3(originX, 0, TerrainZ), Vector3.Zero,
            Component("Engine.Rendering.Terrain", ("terrainData", AddressRoot + file), ("materialTemplate", AddressRoot + "ground.mat")),
            Component("Engine.Physics.TerrainCollider", ("terrainData", AddressRoot + file)));

    /// <summary>Four sprites in a row and, under the same root, the trigger volume on the figure's circle that tints the last one.</summary>
    private static JsonObject Markers()
    {
        var colours = new[] { ("MarkerRed", "#F02626FF"), ("MarkerYellow", "#F5DC14FF"), ("MarkerBlue", "#2052F5FF"), ("MarkerMagenta", "#E01FD8FF") };
        var children = new List<JsonObject>();
        for (var i = 0; i < colours.Length; i++)
        {
            var x = -6.5f + 2.4f * i;
            children.Add(Node(colours[i].Item1, Ground(x, 4f) + new Vector3(0, 1.3f, 0), Vector3.Zero, new Vector3(2f),
                Component("Engine.Rendering.SpriteRenderer", ("sprite", AddressRoot + "marker.png"), ("color", colours[i].Item2))));
        }
        var angle = 60f * MathF.PI / 180f;
        var at = Ground(Clearing.X + WalkRadius * MathF.Cos(angle), Clearing.Y + WalkRadius * MathF.Sin(angle)) + new Vector3(0, 1.5f, 0);
        children.Add(Node("Trigger", at, Vector3.Zero,
            Component("Engine.Physics.BoxCollider", ("Size", Vec(new Vector3(2.5f, 3f, 2.5f))), ("isTrigger", true)),
            Component("App.Boot.TriggerTint", ("target", new JsonObject { ["ref"] = "MarkerMagenta" }), ("tint", "#1FE040FF"))));
        var root = Node("Markers", Vector3.Zero, Vector3.Zero);
        root["children"] = new JsonArray(children.ToArray<JsonNode>());
        return root;
    }

    /// <summary>
    /// The walking figure: a character controller with the walker on the root, the body made of boxes below it
    /// (torso, head and two legs, each a child with its own material).
    /// </summary>
    private static JsonObject Figure(float hc)
    {
        var root = Node("Figure", new Vector3(Clearing.X + WalkRadius, hc + 0.1f, Clearing.Y), Vector3.Zero,
            Component("Engine.Physics.CharacterController", ("radius", 0.35f), ("height", 1.8f), ("center", Vec(new Vector3(0, 0.9f, 0)))),
            Component("App.Boot.WorldPreviewWalker", ("center", Vec(new Vector3(Clearing.X, hc, Clearing.Y))), ("radius", WalkRadius), ("speed", 1.5f)));
        var body = AddressRoot + "figure.mat";
        root["children"] = new JsonArray(
            Box("Torso", new Vector3(0, 1.15f, 0), new Vector3(0.5f, 0.7f, 0.3f), body),
            Box("Head", new Vector3(0, 1.68f, 0), new Vector3(0.3f, 0.3f, 0.3f), AddressRoot + "figure_head.mat"),
            Box("LegLeft", new Vector3(-0.13f, 0.4f, 0), new Vector3(0.17f, 0.8f, 0.2f), body),
            Box("LegRight", new Vector3(0.13f, 0.4f, 0), new Vector3(0.17f, 0.8f, 0.2f), body));
        return root;
    }

    private static JsonObject Box(string name, Vector3 position, Vector3 scale, string material) =>
        Node(name, position, Vector3.Zero, scale, Component("Engine.Rendering.MeshRenderer", ("mesh", "Cube"), ("sharedMaterial", material)));

    private static Vector3 Ground(float x, float z) => new(x, Height(x, z), z);

    private static JsonObject Node(string name, Vector3 position, Vector3 rotation, params JsonObject[] components) =>
        Node(name, position, rotation, Vector3.One, components);

    private static JsonObject Node(string name, Vector3 position, Vector3 rotation, Vector3 scale, params JsonObject[] components)
    {
        var node = new JsonObject { ["name"] = name, ["position"] = Vec(position) };
        if (rotation != Vector3.Zero) node["rotation"] = Vec(rotation);
        if (scale != Vector3.One) node["scale"] = Vec(scale);
        if (components.Length > 0) node["components"] = new JsonArray(components.ToArray<JsonNode>());
        return node;
    }

    private static JsonObject Component(string type, params (string Key, JsonNode? Value)[] fields)
    {
        var c = new JsonObject { ["type"] = type };
        foreach (var (key, value) in fields) c[key] = value;
        return c;
    }

    /// <summary>A vector with each part rounded to 1/1000, so the text does not depend on float printing.</summary>
    private static JsonArray Vec(Vector3 v) => new(Round(v.X), Round(v.Y), Round(v.Z));

    private static JsonNode Round(float f) => JsonValue.Create(Math.Round((double)f, 3))!;

    /// <summary>A fixed-seed generator of numbers in [0, 1): the same sequence on every machine.</summary>
    private sealed class Lcg
    {
        private ulong _state;

        public Lcg(ulong seed) => _state = seed;

        public float Next()
        {
            _state = _state * 6364136223846793005UL + 1442695040888963407UL;
            return (_state >> 40) / (float)(1UL << 24);
        }
    }
}
