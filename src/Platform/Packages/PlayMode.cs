namespace Platform.Packages;

/// <summary>How a package finds its files.</summary>
public enum PlayMode
{
    /// <summary>Loose files by address under a development folder; no bundles, no versions.</summary>
    EditorSimulation,

    /// <summary>Only the bundles shipped with the app.</summary>
    Offline,

    /// <summary>Shipped bundles plus a download cache filled from a content host.</summary>
    Host,
}
