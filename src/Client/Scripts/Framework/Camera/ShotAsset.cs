namespace Client.Framework;

/// <summary>The asset of a cut-scene shot clip: which virtual camera the shot shows.</summary>
public sealed class ShotAsset
{
    public ExposedReference<VirtualCamera> VirtualCamera { get; } = new();
}
