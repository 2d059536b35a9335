namespace Client.Framework;

/// <summary>The kind of a tile-map cell, with the label an editor shows for it.</summary>
public enum CellType
{
    [FieldLabel("默认")] Default = 0,
    [FieldLabel("墙")] Wall = 1,
    [FieldLabel("水")] Water = 2,
    [FieldLabel("草地")] Grass = 3,
    [FieldLabel("出生点")] SpawnPoint = 4,
}
