using Engine.IO;

namespace Engine.Animation;

/// <summary>
/// Skeleton clips and animator controllers by address: what templates name in <c>Animator.runtimeAnimatorController</c>
/// and what controllers name for their states. Nothing is built in; a resource layer registers what its bundles hold,
/// or adds a source to the registries. Main thread only.
/// </summary>
public static class AnimationLibrary
{
    public static AssetRegistry<AnimationClip> Clips { get; } = new("animation clip");

    public static AssetRegistry<AnimatorController> Controllers { get; } = new("animator controller");
}
