using System.Numerics;
using Engine.IO;

namespace Engine.Rendering;

/// <summary>
/// A named shader with ordered, tagged passes, found by name through <see cref="Find"/> once registered. The
/// statics are the global shader state: property ids (<see cref="PropertyToID"/>, stable per name for the
/// process), global values every draw can read, global keywords and the maximum level of detail. Main thread only.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> IdNames = new();

    public Shader(string name, int renderQueue, int maximumLod, params ShaderPass[] passes)
    {
        Name = name;
        RenderQueue = renderQueue;
        MaximumLOD = maximumLod;
        Passes = passes;
    }

    public Shader(string name, params ShaderPass[] passes) : this(name, 2000, 100, passes)
    {
    }

    public string Name { get; }

    /// <summary>The render queue of materials that do not set their own (2000 geometry, 3000 transparent).</summary>
    public int RenderQueue { get; }

    /// <summary>This shader's level of detail; above <see cref="globalMaximumLOD"/> it is skipped when drawing.</summary>
    public int MaximumLOD { get; }

    public IReadOnlyList<ShaderPass> Passes { get; }

    /// <summary>Global state read by every draw.</summary>
    public static ShaderPropertySheet Globals { get; } = new();

    /// <summary>The highest shader level of detail drawn; shaders above it are skipped.</summary>
    public static int globalMaximumLOD { get; set; } = int.MaxValue;

    /// <summary>The index of the first pass tagged <paramref name="lightMode"/>, or -1.</summary>
    public int FindPass(string lightMode)
    {
        for (var i = 0; i < Passes.Count; i++)
            if (string.Equals(Passes[i].LightMode, lightMode, StringComparison.Ordinal)) return i;
        return -1;
    }

    public static int PropertyToID(string name)
    {
        if (Ids.TryGetValue(name, out var id)) return id;
        id = IdNames.Count + 1;
        Ids[name] = id;
        IdNames.Add(name);
        return id;
    }

    /// <summary>The name behind a property id; "" for an unknown id.</summary>
    public static string IdToName(int id) => id >= 1 && id <= IdNames.Count ? IdNames[id - 1] : "";

    /// <summary>The shaders findable by name; there is no default shader.</summary>
    public static AssetRegistry<Shader> Registry { get; } = new("shader");

    /// <summary>Makes the shader findable by its name; a later shader of the same name replaces it.</summary>
    public static void Register(Shader shader) => Registry.Register(shader.Name, shader);

    /// <summary>The shader registered under that name, or null.</summary>
    public static Shader? Find(string name) => Registry.Find(name);

    /// <summary>
    /// Compiles every pass of every registered shader on the current graphics device, so that no first draw waits for
    /// a compile; returns the number of passes handed over. Main thread, with the device's context current.
    /// </summary>
    public static int WarmupAllShaders()
    {
        var device = GraphicsDevice.Current;
        var passes = 0;
        foreach (var shader in Registry.Loaded)
            foreach (var pass in shader.Passes)
            {
                device.CompilePass(pass);
                passes++;
            }
        return passes;
    }

    public static void SetGlobalFloat(int id, float value) => Globals.SetFloat(id, value);

    public static void SetGlobalFloat(string name, float value) => Globals.SetFloat(PropertyToID(name), value);

    public static void SetGlobalVector(int id, Vector4 value) => Globals.SetVector(id, value);

    public static void SetGlobalVector(string name, Vector4 value) => Globals.SetVector(PropertyToID(name), value);

    public static void SetGlobalColor(int id, Color value) => Globals.SetVector(id, value.ToVector4());

    public static void SetGlobalMatrix(int id, Matrix4x4 value) => Globals.SetMatrix(id, value);

    public static void SetGlobalMatrix(string name, Matrix4x4 value) => Globals.SetMatrix(PropertyToID(name), value);

    public static void SetGlobalTexture(int id, Texture? value) => Globals.SetTexture(id, value);

    public static void SetGlobalTexture(string name, Texture? value) => Globals.SetTexture(PropertyToID(name), value);

    public static Texture? GetGlobalTexture(int id) => Globals.Textures.TryGetValue(id, out var t) ? t : null;

    public static float GetGlobalFloat(int id) => Globals.Floats.TryGetValue(id, out var f) ? f : 0f;

    public static Vector4 GetGlobalVector(int id) => Globals.Vectors.TryGetValue(id, out var v) ? v : default;

    public static Matrix4x4 GetGlobalMatrix(int id) => Globals.Matrices.TryGetValue(id, out var m) ? m : default;

    public static void EnableKeyword(string keyword) => Globals.EnableKeyword(keyword);

    public static void DisableKeyword(string keyword) => Globals.DisableKeyword(keyword);

    public static bool IsKeywordEnabled(string keyword) => Globals.IsKeywordEnabled(keyword);

    /// <summary>Forgets every global value, keyword and registered shader (test set-up); property ids stay.</summary>
    public static void ResetGlobalState()
    {
        Globals.Clear();
        Registry.Clear();
        globalMaximumLOD = int.MaxValue;
    }
}
