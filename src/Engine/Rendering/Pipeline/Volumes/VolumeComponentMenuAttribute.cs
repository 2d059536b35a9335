namespace Engine.Rendering.Volumes;

/// <summary>Where a volume component is listed in the volume editor's add menu.</summary>
[AttributeUsage(AttributeTargets.Class)]
public sealed class VolumeComponentMenuAttribute : Attribute
{
    public VolumeComponentMenuAttribute(string menu) => this.menu = menu;

    public string menu { get; }
}
