using Engine.Scene;

namespace Engine.Rendering.Volumes;

/// <summary>
/// A scene component that applies a <see cref="VolumeProfile"/>: everywhere when global, otherwise to cameras
/// inside its object's box (a unit box scaled by the transform). Higher <see cref="priority"/> blends later;
/// <see cref="weight"/> scales its influence.
/// </summary>
public sealed class Volume : Component
{
    private static readonly List<Volume> Active = new();

    internal static IReadOnlyList<Volume> ActiveVolumes => Active;

    public bool isGlobal { get; set; } = true;

    public float weight { get; set; } = 1f;

    public float priority { get; set; }

    public VolumeProfile? sharedProfile { get; set; }

    /// <summary>The profile in use (the shared one; this layer has no per-volume copies).</summary>
    public VolumeProfile? profile
    {
        get => sharedProfile;
        set => sharedProfile = value;
    }

    protected override void OnEnable()
    {
        if (!Active.Contains(this)) Active.Add(this);
    }

    protected override void OnDisable() => Active.Remove(this);

    protected override void OnDestroyed() => Active.Remove(this);
}
