namespace ConfigService;

/// <summary>
/// What the service answers with. Set it before the client asks; every answer is built from the values current when
/// the request arrives. Block names in <see cref="OmittedBlocks"/> ("codes", "urls", "version", "switches", "sdks",
/// "sdks.im", "sdks.taptap", "sdks.crash", "appDownload", "switches.allowLoginType") are left out of the
/// game-configuration answer.
/// </summary>
public sealed class ServiceContent
{
    public bool IsTest { get; set; }

    /// <summary>The version file's "white_ip_list"; null leaves the key out.</summary>
    public string[]? WhiteIpList { get; set; } = { "x" };

    /// <summary>The version file's "white_device_list"; null leaves the key out.</summary>
    public string[]? WhiteDeviceList { get; set; } = { "DEV-1" };

    public int Code { get; set; }

    public string Msg { get; set; } = "";

    public string Env { get; set; } = "dev";

    public string ResourceVersion { get; set; } = "3";

    /// <summary>The server's app version text; not checked for being a number, so gate tests can send "12a".</summary>
    public string AppVersion { get; set; } = "105";

    public bool OpenDebug { get; set; }

    public int[] AllowLoginType { get; set; } = { 1 };

    public int ImAppId { get; set; } = 1400000001;

    public string TapTapClientId { get; set; } = "cid";

    public string TapTapClientToken { get; set; } = "ctok";

    public string CrashAppId { get; set; } = "a";

    public string CrashAndroidUrl { get; set; } = "u";

    public string[] AppDownload { get; set; } = { "http://127.0.0.1/app" };

    public int ZoneOffset { get; set; } = 8;

    public HashSet<string> OmittedBlocks { get; } = new(StringComparer.Ordinal);

    public string[] DirtyWords { get; set; } = { "badword" };
}
