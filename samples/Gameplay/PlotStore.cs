using System.Text;
using Client.Framework;
using Engine.Geometry;
using Engine.IO;
using Engine.Json;

namespace Game;

/// <summary>
/// Saves and loads the build plot under the persistent data folder: "Plot/plot-map.json" holds the grid as split
/// map records (the stored header and the flat list of pieces, storey by storey) and "Plot/plot-buildings.json" the
/// buildings of each storey as placed-object save records. Both are written to a temporary file and renamed, so a
/// crash leaves the previous save whole. A load reads both files (each at most <see cref="MaxFileBytes"/>), checks
/// the header against the plot and every piece against its storey before anything changes, then rebuilds the cells
/// and places the buildings again; a building whose type is unknown or whose footprint no longer fits is skipped
/// with a warning. Main thread.
/// </summary>
public static class PlotStore
{
    /// <summary>The largest save file a load reads.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The map and buildings of one save, as written to disk.</summary>
    public sealed class MapFile
    {
        public GridAllSmallSaveMapDate? header;
        public List<GridSmallMap>? pieces;
    }

    public static string Folder => Path.Combine(AppPaths.PersistentData, "Plot");

    public static string MapPath => Path.Combine(Folder, "plot-map.json");

    public static string BuildingsPath => Path.Combine(Folder, "plot-buildings.json");

    /// <summary>Writes the plot's grid and buildings; false, with an error, when the records cannot be built or a file cannot be written.</summary>
    public static bool Save(BuildPlot plot)
    {
        var system = plot.System;
        if (system == null || system.gridList.Count == 0)
        {
            Log.Error("Plot save: the plot has no grid");
            return false;
        }
        var working = new GridAllSmallMapDate();
        system.SetGridAllSmallMapDate2(ref working);
        for (var s = 0; s < working.allGridMaps.Length && s < system.gridList.Count; s++)
        {
            var split = GridMapRecords.Split(system.gridList[s], working.disassembleNum);
            if (split == null) return false;
            working.allGridMaps[s] = split;
        }
        var map = new MapFile { header = GridMapRecords.BuildSaveHeader(working), pieces = GridMapRecords.FlattenPieces(working) };
        var buildings = new List<List<PlacedObject.SaveObject>>();
        foreach (var grid in system.gridList)
        {
            var storey = new List<PlacedObject.SaveObject>();
            var seen = new HashSet<PlacedObject>();
            for (var x = 0; x < grid.width; x++)
            for (var z = 0; z < grid.height; z++)
            {
                var placed = grid.gridArray[x, z].placedObject;
                if (placed != null && Engine.Scene.Component.IsAlive(placed) && seen.Add(placed)) storey.Add(placed.GetSaveObject());
            }
            buildings.Add(storey);
        }
        if (!Write(MapPath, JsonMapper.ToJson(map)) || !Write(BuildingsPath, JsonMapper.ToJson(buildings))) return false;
        Log.Info($"Plot saved: {map.pieces.Count} pieces, {buildings.Sum(b => b.Count)} buildings, to '{Folder}'");
        return true;
    }

    /// <summary>
    /// Replaces the plot's grid and buildings by the saved ones. False, with an error and the plot unchanged, when a
    /// file is missing, too large or malformed, or the saved grid does not match the plot.
    /// </summary>
    public static bool Load(BuildPlot plot)
    {
        var system = plot.System;
        if (system == null || system.gridList.Count == 0)
        {
            Log.Error("Plot load: the plot has no grid");
            return false;
        }
        var map = Read<MapFile>(MapPath);
        var buildings = Read<List<List<PlacedObject.SaveObject>>>(BuildingsPath);
        if (map == null || buildings == null) return false;
        var problem = Check(map, buildings, system);
        if (problem != null)
        {
            Log.Error("Plot load: " + problem + "; the plot is left as it was");
            return false;
        }

        foreach (var placed in plot.Placed()) placed.DestroySelf();
        var perStorey = map.header!.disassembleNum * map.header.disassembleNum;
        for (var i = 0; i < map.pieces!.Count; i++)
            system.gridList[i / perStorey].UpdataGridXZ(map.pieces[i], null);

        var placedCount = 0;
        for (var s = 0; s < buildings.Count; s++)
        {
            foreach (var saved in buildings[s])
            {
                if (saved == null) continue;
                var type = plot.TypeNamed(saved.placedObjectTypeSOName);
                if (type == null)
                {
                    Log.Warning($"Plot load: storey {s} names an unknown building type '{saved.placedObjectTypeSOName}'; it is skipped");
                    continue;
                }
                if (!plot.Fits(s, type, saved.origin, saved.dir))
                {
                    Log.Warning($"Plot load: the {type.name} at {saved.origin} facing {saved.dir} on storey {s} no longer fits; it is skipped");
                    continue;
                }
                if (plot.Place(s, type, saved.origin, saved.dir)) placedCount++;
            }
        }
        Log.Info($"Plot loaded: {map.pieces.Count} pieces, {placedCount} buildings, from '{Folder}'");
        return true;
    }

    private static string? Check(MapFile map, List<List<PlacedObject.SaveObject>> buildings, GridBuildingSystem system)
    {
        var h = map.header;
        if (h == null) return "the map file has no header";
        var header = GridMapRecords.CheckHeader(h.GRID_HEIGHT, h.gridWidth, h.gridHeight, h.cellSize, h.gridVerticalCount, h.disassembleNum);
        if (header != null) return "the map header " + header;
        var grid = system.gridList[0];
        if (h.gridWidth != grid.width || h.gridHeight != grid.height || h.gridVerticalCount != system.gridList.Count || h.cellSize != (int)(grid.GetCellSize() * 100f))
            return $"the saved grid ({h.gridWidth} x {h.gridHeight}, {h.gridVerticalCount} storeys, cell {h.cellSize / 100f}) is not this plot's ({grid.width} x {grid.height}, {system.gridList.Count} storeys, cell {grid.GetCellSize()})";
        var perStorey = (long)h.disassembleNum * h.disassembleNum;
        if (map.pieces == null || map.pieces.Count != perStorey * h.gridVerticalCount)
            return $"the map file holds {map.pieces?.Count ?? 0} pieces, not {perStorey * h.gridVerticalCount}";
        for (var i = 0; i < map.pieces.Count; i++)
        {
            var piece = GridMapRecords.CheckPiece(map.pieces[i], system.gridList[(int)(i / perStorey)], null);
            if (piece != null) return $"piece {i}: {piece}";
            var size = map.pieces[i].gridArray!;
            if (size.GetLength(0) != h.gridWidth / h.disassembleNum || size.GetLength(1) != h.gridHeight / h.disassembleNum)
                return $"piece {i} is {size.GetLength(0)} x {size.GetLength(1)} cells, not {h.gridWidth / h.disassembleNum} x {h.gridHeight / h.disassembleNum}";
        }
        if (buildings.Count > system.gridList.Count) return $"the buildings file lists {buildings.Count} storeys, more than the plot's {system.gridList.Count}";
        return null;
    }

    private static bool Write(string path, string json)
    {
        if (AtomicFile.TryWriteAllBytes(path, Encoding.UTF8.GetBytes(json), out var error)) return true;
        Log.Error($"Plot save: '{path}' could not be written: {error}");
        return false;
    }

    private static T? Read<T>(string path) where T : class
    {
        var bytes = AtomicFile.TryReadAllBytes(path, MaxFileBytes, out var error);
        if (bytes == null)
        {
            Log.Error($"Plot load: '{path}' cannot be read: {error}");
            return null;
        }
        try
        {
            return JsonMapper.ToObject<T>(Encoding.UTF8.GetString(bytes)) ?? throw new System.Text.Json.JsonException("the file holds null");
        }
        catch (System.Text.Json.JsonException ex)
        {
            Log.Error($"Plot load: '{path}' is not a saved plot: {ex.Message}");
            return null;
        }
    }
}
