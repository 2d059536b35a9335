namespace Engine.Animation;

/// <summary>One key of a bone track: a time in seconds from the clip's start and the value there.</summary>
public readonly record struct AnimationKey<T>(float time, T value) where T : struct;
