using Engine.Scene;

namespace Engine.Rendering.Volumes;

/// <summary>
/// A scene component that applies a <see cref="VolumeProfile"/>: everywhere when global, otherwise to cameras
/// inside its object's box (a unit box scaled by the transform). Higher <see cref="priority"/> blends later;
/// <see cref="weight"/> scales its influence.
/// </summary>
public sealed class Volume : Component
{
    private static readonly Engine.Loop.LoopLocal<List<Volume>> Active = new(static _ => new List<Volume>());
    private static readonly List<Volume> None = new();

    /// <summary>Enabled volumes of <paramref name="loop"/>, in enable order.</summary>
    internal static IReadOnlyList<Volume> ActiveIn(Engine.Loop.EngineLoop loop) => Active.Find(loop) ?? None;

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
        var active = Active.For(Loop);
        if (!active.Contains(this)) active.Add(this);
    }

    protected override void OnDisable() => Active.Find(Loop)?.Remove(this);

    protected override void OnDestroyed() => Active.Find(Loop)?.Remove(this);
}
