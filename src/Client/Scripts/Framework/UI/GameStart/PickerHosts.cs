namespace Client.Framework;

/// <summary>
/// The developer environment hosts the pickers use, from the deployment settings "publishHost",
/// "oldPublishHost" (the older picker's), "devReportHost", "sitReportHost" and "devDsMngHost". They default to the
/// local service: the publishing hosts to the origin of the built-in version-file URL, the report hosts to its
/// host (reports go to its port 8014), the dedicated-server manager to its host name. Read when asked; main thread.
/// </summary>
public sealed record PickerHosts(string Publish, string OldPublish, string DevReport, string SitReport, string DsManager)
{
    public const string PublishHostKey = "publishHost";
    public const string OldPublishHostKey = "oldPublishHost";
    public const string DevReportHostKey = "devReportHost";
    public const string SitReportHostKey = "sitReportHost";
    public const string DsManagerHostKey = "devDsMngHost";

    /// <summary>The event-report port and path of the dev and sit environments.</summary>
    public const string ReportPortAndPath = ":8014/user/v1/event/report";

    public static PickerHosts Current()
    {
        var local = Uri.TryCreate(GameConfig.GetInstance().versionFireUrl, UriKind.Absolute, out var uri) ? uri : new Uri("http://127.0.0.1:18640/ver");
        var origin = local.GetLeftPart(UriPartial.Authority);
        var host = local.Scheme + "://" + local.Host;
        return new PickerHosts(
            DeploymentSettings.Get(PublishHostKey, origin), DeploymentSettings.Get(OldPublishHostKey, origin),
            DeploymentSettings.Get(DevReportHostKey, host), DeploymentSettings.Get(SitReportHostKey, host),
            DeploymentSettings.Get(DsManagerHostKey, local.Host));
    }

    public static string ReportUrl(string host) => host.TrimEnd('/') + ReportPortAndPath;
}
