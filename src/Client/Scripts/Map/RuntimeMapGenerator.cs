using Engine.Scene;
using Engine.Templates;

namespace Client.Framework;

/// <summary>
/// The settings of a run-time tile-map generator: its size, cell size, cell template and parent. It has no
/// behaviour at run time; an editor that edits its values fills an empty template slot with the scene object
/// named "CellTemplate" (<see cref="FindCellTemplate"/>).
/// </summary>
public sealed class RuntimeMapGenerator : Component
{
    public int rows = 10;
    public int columns = 10;
    public float cellSize = 1f;
    [TemplateField] private SceneObject? cellTemplate = null;
    [TemplateField] private Transform? mapParent = null;

    /// <summary>What an editor does when the values change: take the object named "CellTemplate" when the slot is empty.</summary>
    public void FindCellTemplate()
    {
        if (cellTemplate == null) cellTemplate = SceneObject.Find("CellTemplate");
    }

    public SceneObject? CellTemplate => cellTemplate;

    public Transform? MapParent => mapParent;
}
