using System.Numerics;
using Engine.Geometry;
using Engine.Scene;

namespace Client.Framework;

/// <summary>
/// The component on every placed instance of a <see cref="PlacedObjectTypeSO"/>: its type, the cell of its
/// footprint's first corner and its facing. The instance lives until the game code destroys it
/// (<see cref="DestroySelf"/>); the cells that refer to it then count as empty. Main thread only.
/// </summary>
public class PlacedObject : Component
{
    /// <summary>The saved form of a placed object; the type is named by its asset's object name.</summary>
    public sealed class SaveObject
    {
        public string placedObjectTypeSOName = "";
        public Vector2Int origin;
        public PlacedObjectTypeSO.Dir dir;
        public string floorPlacedObjectSave = "";
    }

    public PlacedObjectTypeSO? placedObjectTypeSO;
    public Vector2Int origin;
    public PlacedObjectTypeSO.Dir dir;

    /// <summary>
    /// Instantiates the type's template at <paramref name="worldPosition"/>, turned about the vertical axis by the
    /// facing's angle, adds the component and calls <see cref="Setup"/>. Null, with an error, when the type has no
    /// template.
    /// </summary>
    public static PlacedObject? Create(Vector3 worldPosition, Vector2Int origin, PlacedObjectTypeSO.Dir dir, PlacedObjectTypeSO placedObjectTypeSO)
    {
        if (placedObjectTypeSO.template == null)
        {
            Log.Error($"PlacedObject.Create: the type \"{placedObjectTypeSO.name}\" has no template");
            return null;
        }
        var instance = placedObjectTypeSO.template.Instantiate();
        instance.Transform.Position = worldPosition;
        instance.Transform.Rotation = Rotations.Euler(0f, placedObjectTypeSO.GetRotationAngle(dir), 0f);
        var placed = instance.AddComponent<PlacedObject>();
        placed.placedObjectTypeSO = placedObjectTypeSO;
        placed.origin = origin;
        placed.dir = dir;
        placed.Setup();
        return placed;
    }

    public override string ToString() => placedObjectTypeSO?.nameString ?? "";

    /// <summary>Called once by <see cref="Create"/> after the type, origin and facing are set.</summary>
    public virtual void Setup()
    {
    }

    /// <summary>Called after every footprint cell refers to this object.</summary>
    public virtual void GridSetupDone()
    {
    }

    /// <summary>Destroys the instance's scene object (at the end of the frame).</summary>
    public virtual void DestroySelf() => SceneObject.Destroy(SceneObject);

    public Vector2Int GetGridPosition() => origin;

    public List<Vector2Int> GetGridPositionList() =>
        placedObjectTypeSO?.GetGridPositionList(origin, dir) ?? new List<Vector2Int>();

    public SaveObject GetSaveObject() => new()
    {
        placedObjectTypeSOName = placedObjectTypeSO?.name ?? "",
        origin = origin,
        dir = dir,
    };
}
