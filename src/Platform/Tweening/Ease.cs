namespace Platform.Tweening;

/// <summary>
/// The easing of a tween: how its progress through one loop maps to progress between start and end. The in,
/// out and in-out families of the usual curves, plus linear; <see cref="OutQuad"/> is what a new tween uses.
/// <see cref="EaseFunctions.Evaluate"/> gives the eased value; back and elastic overshoot past 0 and 1.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}
