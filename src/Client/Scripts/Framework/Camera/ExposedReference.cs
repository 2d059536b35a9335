namespace Client.Framework;

/// <summary>A reference a timeline asset holds to a scene object: an exposed name resolved by the director, or a default value.</summary>
public sealed class ExposedReference<T> where T : class
{
    public string exposedName { get; set; } = "";

    public T? defaultValue { get; set; }
}
