namespace Client.Framework;

/// <summary>Called when a version update pass ends.</summary>
public delegate void OnVersionUpdateComplete();
