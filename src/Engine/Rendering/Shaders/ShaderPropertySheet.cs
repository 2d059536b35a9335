using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Named shader values by property id: floats, vectors, matrices and textures, plus enabled keywords. Materials
/// hold one each and the global shader state holds one; a draw reads the material's value first, then the global.
/// Setting an existing value allocates nothing.
/// </summary>
public sealed class ShaderPropertySheet
{
    private readonly HashSet<string> _keywords = new(StringComparer.Ordinal);

    public Dictionary<int, float> Floats { get; } = new();

    public Dictionary<int, Vector4> Vectors { get; } = new();

    public Dictionary<int, Matrix4x4> Matrices { get; } = new();

    public Dictionary<int, Texture?> Textures { get; } = new();

    /// <summary>The enabled keywords.</summary>
    public IReadOnlySet<string> Keywords => _keywords;

    /// <summary>Changes whenever a keyword is switched; backends compare it to refresh their keyword uniforms.</summary>
    public int KeywordVersion { get; private set; }

    public void SetFloat(int id, float value) => Floats[id] = value;

    public void SetVector(int id, Vector4 value) => Vectors[id] = value;

    public void SetMatrix(int id, Matrix4x4 value) => Matrices[id] = value;

    public void SetTexture(int id, Texture? value) => Textures[id] = value;

    public bool EnableKeyword(string keyword)
    {
        if (!_keywords.Add(keyword)) return false;
        KeywordVersion++;
        return true;
    }

    public bool DisableKeyword(string keyword)
    {
        if (!_keywords.Remove(keyword)) return false;
        KeywordVersion++;
        return true;
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public void CopyFrom(ShaderPropertySheet other)
    {
        foreach (var kv in other.Floats) Floats[kv.Key] = kv.Value;
        foreach (var kv in other.Vectors) Vectors[kv.Key] = kv.Value;
        foreach (var kv in other.Matrices) Matrices[kv.Key] = kv.Value;
        foreach (var kv in other.Textures) Textures[kv.Key] = kv.Value;
        foreach (var k in other._keywords) _keywords.Add(k);
        KeywordVersion++;
    }

    public void Clear()
    {
        Floats.Clear();
        Vectors.Clear();
        Matrices.Clear();
        Textures.Clear();
        _keywords.Clear();
        KeywordVersion++;
    }
}
