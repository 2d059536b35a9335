namespace Client.Framework;

/// <summary>One output of a cut-scene timeline: its name and the track object it comes from.</summary>
public readonly record struct PlayableBinding(string streamName, object? sourceObject);
