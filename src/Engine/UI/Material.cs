namespace Engine.UI;

/// <summary>A named bag of shader values for a graphic (the backend reads what it understands).</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name = "Default")
    {
        Name = name;
    }

    public string Name { get; }

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public bool HasProperty(string name) => _floats.ContainsKey(name);
}
