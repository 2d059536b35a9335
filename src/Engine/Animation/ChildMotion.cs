namespace Engine.Animation;

/// <summary>One clip of a <see cref="BlendTree"/> and the parameter value at which it plays alone.</summary>
public sealed class ChildMotion
{
    public float threshold;

    public AnimationClip? motion;
}
