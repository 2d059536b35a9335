using Engine.Hosting;

namespace App;

/// <summary>Opens the window host for a run, or returns null with the reason when no window can be had.</summary>
public delegate IFrameHost? WindowHostFactory(HostOptions options, out string failure);
