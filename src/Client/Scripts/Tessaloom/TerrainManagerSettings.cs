/*
 * Holds conversion settings as plain public fields with no methods or validation, so a new
 * component starts from the initial values below and keeps whatever is assigned later, in range or
 * not.
 */
using Engine.Rendering;
using Engine.Scene;

namespace Tessaloom2;

/// <summary>The editor's defaults for converting terrains into streamed meshes; nothing reads them at run time.</summary>
public sealed class TerrainManagerSettings : Component
{
    public int splitSize = 2;
    /// <summary>
    /// Starts and ends with a slash, so a file name can be appended directly, while a folder put in
    /// front should not end in one.
    /// </summary>
    public string terrainsDataPath = "/Brindlecraft Assets/Tessaloom/TerrainsData/";
    public bool addTerrainCulling = true;
    public int trainglesTreesMax = 65000;
    public int basemapResolution = 512;
    public bool useTerrainNormal = true;
    public int terrainNormalDetails = 4;
    public float terrainNormalStrength = 1f;
    public bool useTextureNormal = true;
    public bool useSmoothness = true;
    public int terrainsCount = 16;
    public int terrainLod = 3;
    public bool useBaseMap = true;
    public bool addVerticesDown = true;
    public float verticesDownDistance = 5f;
    public float yOffset = -0.4f;
    /// <summary>
    /// Fixed text, not derived from terrainLod: changing that number leaves this prefix as it is.
    /// </summary>
    public string terrainPrefixName = "LOD1_";
    /// <summary>
    /// The colour channels are 1.1, above full white at 1, so clamping them to the 0 to 1 range
    /// would darken the value.
    /// </summary>
    public Color ambientLightColor = new(1.1f, 1.1f, 1.1f, 1f);
    public string terrainPath = "/Brindlecraft Assets/Tessaloom/TerrainMeshes/";
    /// <summary>
    /// Starts empty but not null; an added entry is active by default and its tree may still be
    /// null, so check both before using it.
    /// </summary>
    public List<TerrainTrees> terrainTrees = new();

    /// <summary>The colour space of the last conversion; −1 when none ran.</summary>
    public int colorSpaceLast = -1;
    public bool showBasicTerrainSettings;
    public int groupingID;
    public bool allowAutoConnect = true;
    public bool drawHeightmap = true;
    public bool drawInstanced = true;
    public float heightmapPixelError = 5f;
    public float basemapDistance = 1000f;

    /// <summary>Two-sided (2).</summary>
    public ShadowCastingMode shadowCastingMode = (ShadowCastingMode)2;

    /// <summary>Blend probes (1).</summary>
    public int reflectionProbeUsage = 1;
    public Material? materialTemplate;
    public bool showTreeAndDetailSettings;
    public bool drawTreesAndFoliage = true;
    public bool bakeLightProbesForTrees = true;
    public bool deringLightProbesForTrees = true;
    /// <summary>
    /// Without an initial value this starts false, unlike the tree flags above it.
    /// </summary>
    public bool preserveTreePrototypeLayers;
    public float detailObjectDistance = 150f;
    public float detailObjectDensity = 1f;
    public float treeDistance = 2000f;
    public float treeBillboardDistance = 50f;
    public float treeCrossFadeLength = 5f;
    public int treeMaximumFullLODCount = 50;
    public bool showGrassWindSettings;
    public float wavingGrassStrength = 0.5f;
    public float wavingGrassSpeed = 0.5f;
    public float wavingGrassAmount = 0.167f;
    /// <summary>
    /// White with zero alpha, so only the colour channels carry weight if alpha is applied.
    /// </summary>
    public Color wavingGrassTint = new(1f, 1f, 1f, 0f);
    public bool useMaskSmoothnessRenderPipeline = true;
}
