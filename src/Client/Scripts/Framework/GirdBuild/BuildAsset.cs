using Engine.IO;
using Engine.Rendering;
using Engine.Scene;
using Engine.Templates;

namespace Client.Framework;

/// <summary>
/// The settings asset of the building feature: the templates of the buildable objects and of the networked
/// building object on each side, where buildings are created and saved, the building table, two sprites and the
/// material of mesh subtraction. It has no behaviour of its own.
/// </summary>
public sealed class BuildAsset
{
    /// <summary>The asset's object name (its file name without extension).</summary>
    public string name = "";

    public List<SceneTemplate> templatePath = new();
    public SceneTemplate? ClientNetworkObject;
    public SceneTemplate? ServerNetworkObject;
    public SceneObject? buildParent;
    public TextAsset? building_Config;
    public string originalModelPath = "";
    public string saveBuildPath = "";
    public string saveBuildPath_DS = "";
    public Sprite? addSprite;
    public Sprite? growSprite;
    public Material? BoolSubtractionMat;
}
