namespace Engine.Raylib.Rendering;

/// <summary>A compiled shader pass with its uniform locations, looked up once per property id.</summary>
internal sealed class GlProgram
{
    public uint Id;
    public bool Failed;
    public Raylib_cs.Shader Shader;
    public int ObjectToWorld = -1;
    public int MatrixVP = -1;
    public int[] KeywordLocations = Array.Empty<int>();
    public readonly Dictionary<int, int> Locations = new();
}
