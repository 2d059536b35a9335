using Engine.Rendering;
using Engine.Scene;

namespace Tessaloom2;

/// <summary>The editor's authoring form of a tile layer, kept on a scene object; nothing reads it at run time.</summary>
public sealed class SceneCollection : Component
{
    public string prefixName = "stream";

    public string prefixScene = "Scene";

    public string path = "Assets/Tessaloom/SplitScenes/";

    public string[] names = [];

    public bool xSplitIs = true;

    public bool zSplitIs = true;

    public int xSize = 10;

    public int ySize = 10;

    public int zSize = 10;

    public int xLimitsx = int.MaxValue;

    public int xLimitsy = int.MinValue;

    public int yLimitsx = int.MaxValue;

    public int yLimitsy = int.MinValue;

    public int zLimitsx = int.MaxValue;

    public int zLimitsy = int.MinValue;

    public bool collapsed = true;

    public int layerNumber;

    public Color color = new(1f, 0f, 0f, 1f);
}
