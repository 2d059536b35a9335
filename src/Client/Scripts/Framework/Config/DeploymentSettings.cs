using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine.IO;
using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// Values a deployment supplies (key texts, service addresses): a setting named K is the environment variable
/// "LARKDALE_" + K in upper case (non-alphanumeric characters as "_"), else the top-level text K of the built-in
/// configuration file "GameConfig", else the default the caller gives. Values are never written to any log.
/// The file is read once, on first use. Main thread.
/// </summary>
public static class DeploymentSettings
{
    public const string EnvironmentPrefix = "LARKDALE_";

    public const string StaticAESKey = "StaticAESKey";
    public const string DynmaicAESKey = "DynmaicAESKey";
    public const string AESIV = "AESIV";
    public const string LogicIp = "logicIp";
    public const string ThinkingDataUrl = "thinkingDataUrl";
    public const string ContractNumber = "Contract_Number";
    public const string AccountLoginIp = "Account_Login_Ip";
    public const string TestIp = "Test_Ip";

    /// <summary>The browser executable of the web shell (default: "chromium" on PATH).</summary>
    public const string ChromiumPath = "chromiumPath";

    private static JsonObject? _file;
    private static bool _fileRead;

    /// <summary>The setting <paramref name="key"/>, or <paramref name="defaultValue"/> when no source gives it.</summary>
    public static string Get(string key, string defaultValue)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentName(key));
        if (!string.IsNullOrEmpty(fromEnvironment)) return fromEnvironment;
        if (File()?[key] is JsonValue value && value.TryGetValue<string>(out var text) && text.Length > 0) return text;
        return defaultValue;
    }

    /// <summary>The environment variable that carries the setting <paramref name="key"/>.</summary>
    public static string EnvironmentName(string key)
    {
        var name = new StringBuilder(EnvironmentPrefix, EnvironmentPrefix.Length + key.Length);
        foreach (var c in key) name.Append(char.IsAsciiLetterOrDigit(c) ? char.ToUpperInvariant(c) : '_');
        return name.ToString();
    }

    /// <summary>Forgets the file, so the next read takes it again.</summary>
    public static void Reset()
    {
        _file = null;
        _fileRead = false;
    }

    private static JsonObject? File()
    {
        if (_fileRead) return _file;
        _fileRead = true;
        var asset = BuiltinResources.LoadText(GameConfig.LocalGameConfigName);
        if (asset == null) return null;
        try
        {
            _file = Engine.Json.JsonMapper.Parse(asset.Text) as JsonObject;
        }
        catch (JsonException)
        {
            EngineLog.Warning("Deployment settings: the built-in GameConfig is not valid JSON; defaults apply");
        }
        return _file;
    }
}
