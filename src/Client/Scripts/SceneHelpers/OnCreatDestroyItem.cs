namespace Client.Framework;

/// <summary>A notice with no arguments and no result, called when a <see cref="MoveToObject"/> arrives.</summary>
public delegate void OnCreatDestroyItem();
