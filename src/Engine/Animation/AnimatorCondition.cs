namespace Engine.Animation;

/// <summary>One test of a transition: a parameter by name, the mode and the threshold (ints compare to it rounded).</summary>
public sealed class AnimatorCondition
{
    public string parameter = "";

    public AnimatorConditionMode mode = AnimatorConditionMode.If;

    public float threshold;
}
