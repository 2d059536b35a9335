using System.Diagnostics;
using System.Globalization;
using Engine.Audio;
using Engine.IO;
using Engine.Logging;
using Engine.Loop;

namespace Client.Framework;

/// <summary>
/// Marks the process as a dedicated server and reads the server's command line into fields the gameplay code
/// reads: transport ports, the server manager, the record id, a local JSON file and the analytics UDP end point.
/// Created with the boot scene; its creation step mutes audio, its first frame does the rest. A bad port value logs
/// "arg ... is wrong" and asks the app to quit (exit code 2) after every key is applied. Main thread only.
/// </summary>
public sealed class DsInitializtion : SceneSingleton<DsInitializtion>
{
    /// <summary>Exit code of a server started with a port that is not a number.</summary>
    public const int BadArgumentExitCode = 2;

    /// <summary>The analytics UDP end point used when the command line names none.</summary>
    public static string DefaultThinkingUdp { get; set; } = "127.0.0.1:9019";

    public int httpPort = 2000;
    public int kcpPort = 1000;
    public string dsmngHost = "localhost";
    public int dsmngPort = 6000;
    public string recordId = "";
    public string thinkingUdp = DefaultThinkingUdp;
    public bool useTemplateSetting;
    private readonly Dictionary<string, string> _argsDictionary = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> ArgsDictionary => _argsDictionary;

    /// <summary>Runs once when the app starts, in every process role: the physics solver's default iterations.</summary>
    public static void CustomInit()
    {
        Engine.Physics.Physics.defaultSolverIterations = 3;
        Engine.Physics.Physics.defaultSolverVelocityIterations = 1;
    }

    protected override void OnComponentCreate()
    {
        var listener = Loop.World.FindFirstActive<AudioListener>();
        if (listener != null) listener.Enabled = false;
    }

    protected override void OnFirstFrame()
    {
        var config = GameConfig.GetInstance();
        config.isDS = true;
        MultipleSingletonConfig.GetInstance().isDS = true;
        config.processId = Environment.ProcessId;
        ParseCommandLineArgs();
        ResetArgs();
        if (string.IsNullOrEmpty(thinkingUdp)) return;
        var colon = thinkingUdp.LastIndexOf(':');
        if (colon < 0 || !int.TryParse(thinkingUdp[(colon + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var port))
        {
            EngineLog.Error("arg thinkingUdp is wrong, host:port expected: " + thinkingUdp);
            return;
        }
        config.thinkingDataHost = thinkingUdp[..colon];
        config.thinkingDataPort = port;
    }

    public void ParseCommandLineArgs()
    {
        _argsDictionary.Clear();
        var args = CommandLine.Args;
        EngineLog.Info("start command line " + string.Join(" ", args));
        string? pending = null;
        foreach (var arg in args)
        {
            if (arg.StartsWith('-'))
            {
                if (pending != null) _argsDictionary.TryAdd(pending, "");
                pending = arg[1..];
                continue;
            }
            if (pending == null) continue;
            _argsDictionary.TryAdd(pending, arg);
            pending = null;
        }
    }

    public void ResetArgs()
    {
        var quit = false;
        switch (GetIntFromArgsDictionary("kcpPort", out var kcp))
        {
            case EnumConfig.ECmdArgsFindReslut.OK: kcpPort = kcp; break;
            case EnumConfig.ECmdArgsFindReslut.ERR: quit = Wrong("kcpPort"); break;
        }
        switch (GetIntFromArgsDictionary("httpPort", out var http))
        {
            case EnumConfig.ECmdArgsFindReslut.OK: httpPort = http; break;
            case EnumConfig.ECmdArgsFindReslut.NO: httpPort = kcpPort + 1000; break;
            case EnumConfig.ECmdArgsFindReslut.ERR: quit = Wrong("httpPort"); break;
        }
        switch (GetIntFromArgsDictionary("dsmngPort", out var mng))
        {
            case EnumConfig.ECmdArgsFindReslut.OK: dsmngPort = mng; break;
            case EnumConfig.ECmdArgsFindReslut.ERR: quit = Wrong("dsmngPort"); break;
        }
        if (GetStringFromArgsDictionary("dsmngHost", out var host)) dsmngHost = host;
        recordId = GetStringFromArgsDictionary("recordId", out var id) ? id : Guid.NewGuid().ToString();
        if (GetStringFromArgsDictionary("jsonPath", out var jsonPath))
        {
            var config = GameConfig.GetInstance();
            config.localJsonFilePath = jsonPath;
            config.useLocalJsonFile = true;
            EngineLog.Info("cccccc 当前Json路径  " + jsonPath);
        }
        if (GetStringFromArgsDictionary("thinkingUdp", out var udp)) thinkingUdp = udp;
        if (quit) EngineLoop.Current?.RequestQuit(BadArgumentExitCode);
    }

    public EnumConfig.ECmdArgsFindReslut GetIntFromArgsDictionary(string key, out int value)
    {
        value = 0;
        if (!_argsDictionary.TryGetValue(key, out var text)) return EnumConfig.ECmdArgsFindReslut.NO;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) ? EnumConfig.ECmdArgsFindReslut.OK : EnumConfig.ECmdArgsFindReslut.ERR;
    }

    public bool GetStringFromArgsDictionary(string key, out string value) => _argsDictionary.TryGetValue(key, out value!);

    private static bool Wrong(string key)
    {
        EngineLog.Error("arg " + key + " is wrong");
        return true;
    }
}
