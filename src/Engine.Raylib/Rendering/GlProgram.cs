namespace Engine.Raylib.Rendering;

/// <summary>A compiled shader pass with its uniform locations, looked up once per property id.</summary>
internal sealed class GlProgram
{
    /// <summary>The device (GL context) that made it; data of another context is stale.</summary>
    public object? Context;

    public uint Id;
    public bool Failed;
    public Raylib_cs.Shader Shader;
    public int ObjectToWorld = -1;
    public int MatrixVP = -1;
    public int[] KeywordLocations = Array.Empty<int>();
    public readonly Dictionary<int, int> Locations = new();

    /// <summary>The pass compiled with "_ObjectToWorld" as a per-instance attribute (locations 4 to 7); made on the first instanced draw.</summary>
    public GlProgram? Instanced;

    public bool InstancedTried;
}
