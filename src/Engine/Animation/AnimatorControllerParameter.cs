namespace Engine.Animation;

/// <summary>A parameter an <see cref="AnimatorController"/> declares: its name, kind and starting value.</summary>
public sealed class AnimatorControllerParameter
{
    public string name = "";

    public AnimatorControllerParameterType type = AnimatorControllerParameterType.Float;

    public float defaultFloat;

    public int defaultInt;

    public bool defaultBool;

    /// <summary><see cref="Animator.StringToHash"/> of the name.</summary>
    public int nameHash => Animator.StringToHash(name);
}
