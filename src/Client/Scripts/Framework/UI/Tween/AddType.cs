namespace Client.Framework;

/// <summary>How a step of a <see cref="TweenSequence"/> is placed on its time line.</summary>
public enum AddType
{
    /// <summary>The step starts after everything added before it.</summary>
    Append = 0,

    /// <summary>The step starts together with the step added just before it.</summary>
    Join = 1,
}
