using System.Numerics;
using Engine.Geometry;
using Engine.Rendering;
using Engine.Scene;

namespace Tessaloom2;

/// <summary>
/// Marks the root object of a tile scene with the tile's name and box. The streamer looks it up on an arrived root
/// and uses nothing from it; the editor's wire box of <see cref="size"/> at <see cref="position"/> is not drawn here.
/// </summary>
public sealed class SceneSplitManager : Component
{
    public string sceneName = "";

    public Color color;

    public Vector3 position;

    public Vector3 size = new(10f, 10f, 10f);

    public Vector3Int wsPosition = new(10, 10, 10);
}
