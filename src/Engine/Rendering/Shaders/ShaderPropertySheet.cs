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

    /// <summary>The textures by property id. Set them through <see cref="SetTexture"/>, which tells a held material's use count.</summary>
    public Dictionary<int, Texture?> Textures { get; } = new();

    /// <summary>The material this sheet belongs to; none for the global sheet.</summary>
    internal Material? Owner;

    /// <summary>The enabled keywords.</summary>
    public IReadOnlySet<string> Keywords => _keywords;

    /// <summary>Changes whenever a keyword is switched; backends compare it to refresh their keyword uniforms.</summary>
    public int KeywordVersion { get; private set; }

    public void SetFloat(int id, float value) => Floats[id] = value;

    public void SetVector(int id, Vector4 value) => Vectors[id] = value;

    public void SetMatrix(int id, Matrix4x4 value) => Matrices[id] = value;

    public void SetTexture(int id, Texture? value)
    {
        Textures.TryGetValue(id, out var previous);
        Textures[id] = value;
        if (Owner is { UseCount: > 0 }) AssetMemory.Swap(previous, value);
    }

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
        foreach (var kv in other.Textures) SetTexture(kv.Key, kv.Value);
        foreach (var k in other._keywords) _keywords.Add(k);
        KeywordVersion++;
    }

    public void Clear()
    {
        Floats.Clear();
        Vectors.Clear();
        Matrices.Clear();
        if (Owner is { UseCount: > 0 })
            foreach (var t in Textures.Values) AssetMemory.Drop(t);
        Textures.Clear();
        _keywords.Clear();
        KeywordVersion++;
    }
}
