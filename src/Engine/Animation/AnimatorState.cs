namespace Engine.Animation;

/// <summary>
/// One state of an <see cref="Animator"/> as declared in a template: a name, the clip it plays (its length is the
/// state's length; a state without a clip has length 0) and whether it loops.
/// <c>{ "name": "Open", "loop": false, "speed": 1, "clip": { "length": 0.25, "tracks": [ ... ] } }</c>.
/// </summary>
public sealed class AnimatorState
{
    public string name = "";

    public AnimationClip? clip;

    public bool loop;

    public float speed = 1f;

    public float Length => clip?.Length ?? 0f;
}
