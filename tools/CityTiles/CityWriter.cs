using System.Globalization;
using System.Text;

namespace CityTiles;

/// <summary>
/// Writes a city of N × N tile scenes ("City_x{x}_y0_z{z}.scene") with their scene collection asset ("City.asset")
/// and the interior scene of its one enterable house, optionally with a park of terrain tiles along its far side, ("Interior.scene"). Each tile's root stands at the origin with
/// its content at world coordinates: a ground slab of the tile's size, road strips along its low x and z edges and
/// one to four buildings with box colliders, their sizes from a hash of the tile index, so the same arguments always
/// give the same bytes. The enterable house has the middle tile to itself: a marked pad under a trigger volume that streams the interior. Tile
/// materials are named "City/…" and registered by whoever loads the city. Any thread.
/// </summary>
public static class CityWriter
{
    /// <summary>The address folder the game finds the city under in its package.</summary>
    public const string AddressFolder = "Assets/AssetBundle/Lark_Dale/Res/City/";

    public const string InteriorScene = "Interior";

    /// <summary>Every material name the city's scenes use.</summary>
    public static readonly string[] MaterialNames =
    [
        "City/Ground0", "City/Ground1", "City/Road", "City/Building0", "City/Building1", "City/Building2", "City/Building3",
        "City/HousePad", "City/InteriorFloor", "City/InteriorWarm", "City/Park",
    ];

    /// <summary>Largest number of tiles along a side.</summary>
    public const int MaxTiles = 1024;

    /// <summary>The name of tile (x, z).</summary>
    public static string TileName(int x, int z) => string.Create(CultureInfo.InvariantCulture, $"City_x{x}_y0_z{z}");

    /// <summary>The address a park tile's terrain data is looked up by; whoever loads the city supplies the data.</summary>
    public static string TerrainAddress(int x, int z) => string.Create(CultureInfo.InvariantCulture, $"City/Terrain_x{x}_z{z}");

    /// <summary>The tile holding the enterable house.</summary>
    public static (int X, int Z) HouseTile(int tiles) => (tiles / 2, tiles / 2);

    /// <summary>The world position of the house's trigger volume.</summary>
    public static (float X, float Y, float Z) HousePosition(int tiles, int tileSize)
    {
        var (x, z) = HouseTile(tiles);
        return (x * tileSize + tileSize * 0.5f, 2f, z * tileSize + tileSize * 0.5f);
    }

    /// <summary>Writes the city into <paramref name="folder"/> (made when missing); returns the number of files written.</summary>
    /// <param name="parkColumns">The last columns of tiles (highest x) are a park: a terrain (data at
    /// <see cref="TerrainAddress"/>, with its collider and distance culling) instead of ground, roads and buildings.</param>
    public static int Write(string folder, int tiles, int tileSize, int loadRange = 2, int unloadRange = 3, int parkColumns = 0)
    {
        if (parkColumns < 0 || parkColumns > tiles) throw new ArgumentOutOfRangeException(nameof(parkColumns), "0 to the tile count");
        if (tiles is < 1 or > MaxTiles) throw new ArgumentOutOfRangeException(nameof(tiles), $"1 to {MaxTiles} tiles along a side");
        if (tileSize is < 4 or > 10_000) throw new ArgumentOutOfRangeException(nameof(tileSize), "a tile is 4 to 10,000 units wide");
        Directory.CreateDirectory(folder);
        var names = new List<string>();
        for (var x = 0; x < tiles; x++)
        for (var z = 0; z < tiles; z++)
        {
            var name = TileName(x, z);
            names.Add(name);
            WriteIfChanged(Path.Combine(folder, name + ".scene"), x >= tiles - parkColumns ? Park(x, z, tileSize) : Tile(x, z, tiles, tileSize));
        }
        WriteIfChanged(Path.Combine(folder, InteriorScene + ".scene"), Interior());
        WriteIfChanged(Path.Combine(folder, "City.asset"), Collection(names, tiles, tileSize, loadRange, unloadRange));
        return names.Count + 2;
    }

    private static string Tile(int x, int z, int tiles, int s)
    {
        var b = new StringBuilder(2048);
        var x0 = x * s;
        var z0 = z * s;
        b.Append("{ \"roots\": [ { \"name\": \"").Append(TileName(x, z)).Append("\", \"components\": [ { \"type\": \"Tessaloom2.SceneSplitManager\", \"sceneName\": \"")
            .Append(TileName(x, z)).Append("\" } ], \"children\": [\n");
        Box(b, "Ground", x0 + s * 0.5f, -0.5f, z0 + s * 0.5f, s, 1f, s, (x + z) % 2 == 0 ? "City/Ground0" : "City/Ground1", collider: true);
        b.Append(",\n");
        Box(b, "Road x", x0 + s * 0.5f, 0.01f, z0 + 2f, s, 0.02f, 4f, "City/Road", collider: false);
        b.Append(",\n");
        Box(b, "Road z", x0 + 2f, 0.01f, z0 + s * 0.5f, 4f, 0.02f, s, "City/Road", collider: false);
        var h = Hash(x, z);
        var house = (x, z) == HouseTile(tiles);
        var count = house ? 0 : 1 + (int)(h % 4);
        var lot = (s - 8) / 2f;
        for (var i = 0; i < count; i++)
        {
            var hi = Hash(x * 4 + i, z * 7 - i);
            var w = lot * (0.45f + (hi % 40) / 100f);
            var d = lot * (0.45f + (hi / 40 % 40) / 100f);
            var height = 3f + hi / 1600 % 18;
            var cx = x0 + 6f + lot * (i % 2) + lot * 0.5f;
            var cz = z0 + 6f + lot * (i / 2) + lot * 0.5f;
            b.Append(",\n");
            Box(b, "Building " + i, cx, height * 0.5f, cz, w, height, d, "City/Building" + (hi % 4), collider: true);
        }
        if (house)
        {
            var (hx, hy, hz) = HousePosition(tiles, s);
            b.Append(",\n");
            Box(b, "House pad", hx, 0.03f, hz, 8f, 0.04f, 8f, "City/HousePad", collider: false);
            b.Append(",\n  { \"name\": \"House\"").Append(Vec("position", hx, hy, hz)).Append(Vec("scale", 8f, 4f, 8f))
                .Append(", \"components\": [ { \"type\": \"Engine.Physics.BoxCollider\", \"isTrigger\": true }, { \"type\": \"Tessaloom2.ColliderStreamer\", \"sceneName\": \"")
                .Append(InteriorScene).Append("\", \"unloadTimer\": 2 } ] }");
        }
        b.Append("\n] } ] }\n");
        return b.ToString();
    }

    private static string Park(int x, int z, int s)
    {
        var b = new StringBuilder(512);
        b.Append("{ \"roots\": [ { \"name\": \"").Append(TileName(x, z)).Append("\", \"components\": [ { \"type\": \"Tessaloom2.SceneSplitManager\", \"sceneName\": \"")
            .Append(TileName(x, z)).Append("\" } ], \"children\": [\n");
        b.Append("  { \"name\": \"Terrain\"").Append(Vec("position", x * s, 0f, z * s)).Append(", \"components\": [ ")
            .Append("{ \"type\": \"Engine.Rendering.Terrain\", \"terrainData\": \"").Append(TerrainAddress(x, z)).Append("\", \"materialTemplate\": \"City/Park\" }, ")
            .Append("{ \"type\": \"Engine.Physics.TerrainCollider\", \"terrainData\": \"").Append(TerrainAddress(x, z)).Append("\" }, ")
            .Append("{ \"type\": \"Tessaloom2.TerrainCullingSystem\", \"renderingDistance\": 400 } ] }");
        b.Append("\n] } ] }\n");
        return b.ToString();
    }

    private static string Interior()
    {
        var b = new StringBuilder();
        b.Append("{ \"roots\": [ { \"name\": \"Interior\", \"components\": [ { \"type\": \"Tessaloom2.ColliderScene\", \"sceneName\": \"")
            .Append(InteriorScene).Append("\" } ], \"children\": [\n");
        Box(b, "Floor", 0f, -1.95f, 0f, 7.5f, 0.1f, 7.5f, "City/InteriorFloor", collider: false);
        b.Append(",\n");
        Box(b, "Table", 0f, -1.4f, 0f, 2f, 1f, 1.2f, "City/InteriorWarm", collider: false);
        b.Append(",\n");
        Box(b, "Shelf", -3f, -0.9f, 0f, 0.8f, 2f, 4f, "City/InteriorWarm", collider: false);
        b.Append("\n] } ] }\n");
        return b.ToString();
    }

    private static string Collection(List<string> names, int tiles, int s, int load, int unload)
    {
        var b = new StringBuilder();
        b.Append("{\n  \"prefixName\": \"City\",\n  \"prefixScene\": \"Scene\",\n  \"path\": \"").Append(AddressFolder).Append("\",\n");
        b.Append(string.Create(CultureInfo.InvariantCulture, $"  \"xSize\": {s}, \"ySize\": {s}, \"zSize\": {s},\n"));
        b.Append(string.Create(CultureInfo.InvariantCulture,
            $"  \"xLimitsx\": 0, \"xLimitsy\": {tiles - 1}, \"yLimitsx\": 0, \"yLimitsy\": 0, \"zLimitsx\": 0, \"zLimitsy\": {tiles - 1},\n"));
        b.Append("  \"maxParallelSceneLoading\": 2,\n");
        foreach (var key in new[] { "loadingRange", "loadingRangeMedium", "loadingRangeHigh" })
            b.Append(string.Create(CultureInfo.InvariantCulture, $"  \"{key}\": {{\"X\": {load}, \"Y\": 0, \"Z\": {load}}},\n"));
        foreach (var key in new[] { "deloadingRange", "deloadingRangeMedium", "deloadingRangeHigh" })
            b.Append(string.Create(CultureInfo.InvariantCulture, $"  \"{key}\": {{\"X\": {unload}, \"Y\": 0, \"Z\": {unload}}},\n"));
        b.Append("  \"names\": [\n");
        for (var i = 0; i < names.Count; i++) b.Append("    \"").Append(names[i]).Append(i + 1 < names.Count ? "\",\n" : "\"\n");
        b.Append("  ]\n}\n");
        return b.ToString();
    }

    private static void Box(StringBuilder b, string name, float x, float y, float z, float sx, float sy, float sz, string material, bool collider)
    {
        b.Append("  { \"name\": \"").Append(name).Append('"').Append(Vec("position", x, y, z)).Append(Vec("scale", sx, sy, sz))
            .Append(", \"components\": [ { \"type\": \"Engine.Rendering.MeshRenderer\", \"mesh\": \"Cube\", \"sharedMaterial\": \"")
            .Append(material).Append("\" }");
        if (collider) b.Append(", { \"type\": \"Engine.Physics.BoxCollider\" }");
        b.Append(" ] }");
    }

    private static string Vec(string key, float x, float y, float z) =>
        string.Create(CultureInfo.InvariantCulture, $", \"{key}\": [{x:0.###}, {y:0.###}, {z:0.###}]");

    private static uint Hash(int x, int z)
    {
        unchecked
        {
            var h = (uint)x * 73856093u ^ (uint)z * 19349663u;
            h ^= h >> 13;
            h *= 0x5bd1e995u;
            h ^= h >> 15;
            return h;
        }
    }

    /// <summary>Leaves a file with the same content untouched, so incremental builds see no change.</summary>
    private static void WriteIfChanged(string path, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return;
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
