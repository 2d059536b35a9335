namespace Client.Framework;

/// <summary>What plays a form's fade-in or fade-out.</summary>
public enum enFormFadeAnimationType
{
    None = 0,

    /// <summary>A clip of the form's clip player, through <see cref="UIAnimationScript"/>.</summary>
    Animation = 1,

    /// <summary>A state of the form's animator, through <see cref="UIAnimatorScript"/>.</summary>
    Animator = 2,
}
