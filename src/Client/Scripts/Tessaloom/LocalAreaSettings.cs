using System.Numerics;

namespace Tessaloom2;

/// <summary>The editor's settings of a local streaming area (a settings asset); nothing reads it at run time.</summary>
public sealed class LocalAreaSettings
{
    public bool collectionsCollapsed = true;

    public int listSizeCollections;

    public List<SceneCollectionManager> currentCollections = new();

    public bool showLoadingPoint = true;

    public float distanceFromCenter;

    public bool tiles;

    public Vector3 CenterPoint;
}
