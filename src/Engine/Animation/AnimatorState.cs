namespace Engine.Animation;

/// <summary>
/// One state of an <see cref="Animator"/>: a name, what it plays (a <see cref="clip"/>, or a <see cref="blendTree"/>
/// which then wins) and whether it loops. A plain state's length is its clip's (0 without one); a blend's follows
/// its weights. As declared in a template:
/// <c>{ "name": "Open", "loop": false, "speed": 1, "clip": { "length": 0.25, "tracks": [ ... ] } }</c>; an
/// <see cref="AnimatorController"/> brings its own.
/// </summary>
public sealed class AnimatorState
{
    public string name = "";

    public AnimationClip? clip;

    /// <summary>A 1D blend played instead of <see cref="clip"/>; null for a plain state.</summary>
    public BlendTree? blendTree;

    public bool loop;

    public float speed = 1f;

    /// <summary>The plain clip's length; see <see cref="Animator"/> for a blend's.</summary>
    public float Length => clip?.Length ?? 0f;

    /// <summary><see cref="Animator.StringToHash"/> of the name.</summary>
    public int nameHash => Animator.StringToHash(name);
}
