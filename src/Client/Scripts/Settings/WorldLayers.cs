using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// The client's table of world layers: one constant per layer that world code puts objects on, named with
/// <see cref="Layers.SetName"/> by <see cref="Register"/> at start-up (before any mask is built by name). The scene
/// camera draws <see cref="SceneCameraMask"/>: Default and every world layer here, so ghosts, selections, pets and
/// walls show. Main thread.
/// </summary>
public static class WorldLayers
{
    /// <summary>Scene objects the building ghost's mouse ray passes through (they are still drawn).</summary>
    public const int GhostRayIgnored = 13;

    /// <summary>The building ghosts' visuals.</summary>
    public const int GhostVisual = 14;

    /// <summary>Objects the selection outline draws; the game selects an object by moving it here.</summary>
    public const int Selection = 15;

    /// <summary>Pets; seen through by the camera's transparency check with "Default" and "wall".</summary>
    public const int Pet = 16;

    /// <summary>Walls; seen through by the camera's transparency check.</summary>
    public const int Wall = 17;

    public const string GhostRayIgnoredName = "GhostRayIgnored";
    public const string GhostVisualName = "GhostVisual";
    public const string SelectionName = "Selection";
    public const string PetName = "Pet";
    public const string WallName = "wall";

    /// <summary>What the scene camera draws: Default plus every layer of this table.</summary>
    public const int SceneCameraMask =
        (1 << Layers.Default) | (1 << GhostRayIgnored) | (1 << GhostVisual) | (1 << Selection) | (1 << Pet) | (1 << Wall);

    /// <summary>Names the table's layers; calling it again changes nothing.</summary>
    public static void Register()
    {
        Layers.SetName(GhostRayIgnored, GhostRayIgnoredName);
        Layers.SetName(GhostVisual, GhostVisualName);
        Layers.SetName(Selection, SelectionName);
        Layers.SetName(Pet, PetName);
        Layers.SetName(Wall, WallName);
    }
}
