using Engine.Geometry;
using Engine.Templates;

namespace Client.Framework;

/// <summary>
/// The settings asset of one placeable type: its templates, its footprint in cells when facing
/// <see cref="Dir.Down"/>, and the rotation rules every placement and preview use. Rotations follow the engine's
/// convention: a positive angle about the vertical axis turns +z toward +x.
/// </summary>
public sealed class PlacedObjectTypeSO
{
    /// <summary>The four facings of a placed object; each is a further quarter turn.</summary>
    public enum Dir
    {
        Down = 0,
        Left = 1,
        Up = 2,
        Right = 3,
    }

    /// <summary>The asset's object name (its file name without extension), as saved records refer to it.</summary>
    public string name = "";

    public string nameString = "";
    public SceneTemplate? template;
    public SceneTemplate? visual;
    public int width;
    public int height;

    /// <summary>The next facing a quarter turn on; a value outside the enumeration gives <see cref="Dir.Left"/>.</summary>
    public static Dir GetNextDir(Dir dir) => dir switch
    {
        Dir.Down => Dir.Left,
        Dir.Left => Dir.Up,
        Dir.Up => Dir.Right,
        Dir.Right => Dir.Down,
        _ => Dir.Left,
    };

    public static Vector2Int GetDirForwardVector(Dir dir) => dir switch
    {
        Dir.Left => new Vector2Int(-1, 0),
        Dir.Up => new Vector2Int(0, 1),
        Dir.Right => new Vector2Int(1, 0),
        _ => new Vector2Int(0, -1),
    };

    /// <summary>The facing from one cell toward another: along x first, then along z, else <see cref="Dir.Down"/>.</summary>
    public static Dir GetDir(Vector2Int from, Vector2Int to)
    {
        if (from.X < to.X) return Dir.Right;
        if (from.X > to.X) return Dir.Left;
        if (from.Y < to.Y) return Dir.Up;
        return Dir.Down;
    }

    /// <summary>The turn about the vertical axis in degrees: 90 per step for Left, Up and Right, else 0.</summary>
    public int GetRotationAngle(Dir dir) => dir is Dir.Left or Dir.Up or Dir.Right ? (int)dir * 90 : 0;

    /// <summary>The cells added to the origin cell's centre so that the turned template covers its footprint.</summary>
    public Vector2Int GetRotationOffset(Dir dir) => dir switch
    {
        Dir.Left => new Vector2Int(0, width),
        Dir.Up => new Vector2Int(width, height),
        Dir.Right => new Vector2Int(height, 0),
        _ => new Vector2Int(0, 0),
    };

    /// <summary>The footprint cells from <paramref name="offset"/>: width by height, or height by width for Left and
    /// Right, x outer and z inner.</summary>
    public List<Vector2Int> GetGridPositionList(Vector2Int offset, Dir dir)
    {
        var (outer, inner) = dir is Dir.Left or Dir.Right ? (height, width) : (width, height);
        var cells = new List<Vector2Int>(Math.Max(0, outer) * Math.Max(0, inner));
        for (var i = 0; i < outer; i++)
        for (var j = 0; j < inner; j++)
            cells.Add(new Vector2Int(offset.X + i, offset.Y + j));
        return cells;
    }
}
