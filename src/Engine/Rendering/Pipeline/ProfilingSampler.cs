namespace Engine.Rendering;

/// <summary>A named profiling marker; command buffers open and close scopes with it.</summary>
public sealed class ProfilingSampler
{
    public ProfilingSampler(string name) => this.name = name;

    public string name { get; }

    public override string ToString() => name;
}
