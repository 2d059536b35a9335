using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A shader with its own property values and keywords. Its passes are the shader's; the renderer picks them by
/// tag. <see cref="renderQueue"/> defaults to the shader's queue. Destroyed materials test as absent through
/// <see cref="IsAlive"/>.
/// </summary>
public sealed class Material
{
    private int _renderQueue = -1;

    /// <summary>Holders counted by <see cref="AssetMemory"/>; while above zero the material holds its textures.</summary>
    internal int UseCount;

    public Material(Shader shader)
    {
        this.shader = shader;
        name = shader.Name;
        Properties.Owner = this;
    }

    /// <summary>A copy with the same shader, values, keywords and queue (the per-renderer instance).</summary>
    public Material(Material source)
    {
        shader = source.shader;
        name = source.name;
        _renderQueue = source._renderQueue;
        enableInstancing = source.enableInstancing;
        Properties.Owner = this;
        Properties.CopyFrom(source.Properties);
    }

    public string name { get; set; }

    /// <summary>Whether <see cref="Graphics.DrawMeshInstanced(Mesh, int, Material, System.Numerics.Matrix4x4[], int, int, Camera)"/>
    /// draws with the pass's instanced variant (one GPU call per chunk of instances) rather than one draw per instance.</summary>
    public bool enableInstancing { get; set; }

    public Shader shader { get; set; }

    public ShaderPropertySheet Properties { get; } = new();

    /// <summary>Hidden engine materials are made by render code and never saved with a scene.</summary>
    public bool IsHidden { get; set; }

    public bool IsDestroyed { get; private set; }

    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : shader.RenderQueue;
        set => _renderQueue = value;
    }

    public int passCount => shader.Passes.Count;

    public static bool IsAlive(Material? material) => material != null && !material.IsDestroyed;

    /// <summary>A hidden material of <paramref name="shader"/> for render code; null (with an error) without a shader.</summary>
    public static Material? CreateEngineMaterial(Shader? shader)
    {
        if (shader == null)
        {
            Logging.EngineLog.Error("Cannot create required material because shader is null");
            return null;
        }
        return new Material(shader) { IsHidden = true };
    }

    public static void Destroy(Material? material)
    {
        if (material != null) material.IsDestroyed = true;
    }

    public string GetPassName(int pass) => pass >= 0 && pass < shader.Passes.Count ? shader.Passes[pass].Name : "";

    public string GetTag(int pass) => pass >= 0 && pass < shader.Passes.Count ? shader.Passes[pass].LightMode : "";

    public int FindPass(string lightMode) => shader.FindPass(lightMode);

    /// <summary>Makes <paramref name="pass"/> the one <see cref="GL"/> lists draw with, inside the end-of-camera notice; false outside it or without that pass.</summary>
    public bool SetPass(int pass) => GL.SetPass(this, pass);

    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);

    public void SetFloat(string name, float value) => Properties.SetFloat(Shader.PropertyToID(name), value);

    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetColor(int id, Color value) => Properties.SetVector(id, value.ToVector4());

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);

    public void SetVector(string name, Vector4 value) => Properties.SetVector(Shader.PropertyToID(name), value);

    public void SetMatrix(int id, Matrix4x4 value) => Properties.SetMatrix(id, value);

    public void SetTexture(int id, Texture? value) => Properties.SetTexture(id, value);

    public void SetTexture(string name, Texture? value) => Properties.SetTexture(Shader.PropertyToID(name), value);

    public float GetFloat(int id) => Properties.Floats.TryGetValue(id, out var f) ? f : 0f;

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));

    public Vector4 GetVector(string name) => Properties.Vectors.TryGetValue(Shader.PropertyToID(name), out var v) ? v : default;

    public Texture? GetTexture(int id) => Properties.Textures.TryGetValue(id, out var t) ? t : null;

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public bool HasProperty(string name)
    {
        var id = Shader.PropertyToID(name);
        return Properties.Floats.ContainsKey(id) || Properties.Vectors.ContainsKey(id)
               || Properties.Matrices.ContainsKey(id) || Properties.Textures.ContainsKey(id);
    }

    public void EnableKeyword(string keyword) => Properties.EnableKeyword(keyword);

    public void DisableKeyword(string keyword) => Properties.DisableKeyword(keyword);

    public bool IsKeywordEnabled(string keyword) => Properties.IsKeywordEnabled(keyword);

    public override string ToString() => name;
}
