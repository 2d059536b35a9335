namespace Platform.Tweening;

/// <summary>What a tween does at the end of each of its loops but the last.</summary>
public enum LoopType
{
    /// <summary>Starts again from the start value.</summary>
    Restart,

    /// <summary>Plays backwards to the start, then forwards again, and so on.</summary>
    Yoyo,

    /// <summary>Goes on from where the loop ended: each loop adds the change once more (tweeners only; a sequence restarts).</summary>
    Incremental,
}
