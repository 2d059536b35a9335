using System.Runtime.InteropServices;

namespace ConfigService;

/// <summary>
/// Runs the local configuration service on its own until Ctrl+C or SIGTERM (exit codes 130 and 143 after a clean
/// stop; a second signal ends the process at once). Bad options and a port that cannot be bound print one line and
/// exit with 2; <c>--help</c> prints the usage text and exits with 0.
/// </summary>
internal static class ServiceProgram
{
    private const int DefaultPort = 18640;
    private const int BadUsageExitCode = 2;

    private static int Main(string[] args)
    {
        var port = DefaultPort;
        string? contentRoot = null;
        string? fixedCode = null;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-help" or "-h")
            {
                Console.WriteLine(Usage());
                return 0;
            }
            if (arg is "--port" or "-port")
            {
                if (i + 1 >= args.Length) return BadUsage($"{arg} needs a port number from 0 to 65535");
                var text = args[++i];
                if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out port) || port > 65535)
                    return BadUsage($"{arg} needs a port number from 0 to 65535, not '{text}'");
            }
            else if (arg is "--content" or "-content")
            {
                if (i + 1 >= args.Length) return BadUsage($"{arg} needs a folder");
                contentRoot = Path.GetFullPath(args[++i]);
            }
            else if (arg is "--smsCode" or "-smsCode")
            {
                if (i + 1 >= args.Length || !System.Text.RegularExpressions.Regex.IsMatch(args[i + 1], "^[0-9]{6}$"))
                    return BadUsage($"{arg} needs a six-digit code");
                fixedCode = args[++i];
            }
            else
            {
                return BadUsage($"unknown option '{arg}' (--help lists the options)");
            }
        }

        contentRoot ??= FindBuiltContentRoot();
        if (!Directory.Exists(contentRoot))
            Console.Error.WriteLine($"content host folder '{contentRoot}' does not exist yet (build the app with 'dotnet build src/App', or name a folder with --content)");

        LocalConfigService service;
        try
        {
            service = LocalConfigService.Start(port, contentRoot: contentRoot);
        }
        catch (Exception ex) when (LocalConfigService.IsBindFailure(ex))
        {
            Console.Error.WriteLine($"cannot listen on 127.0.0.1:{port}: {ex.Message}");
            return BadUsageExitCode;
        }

        service.Accounts.FixedCode = fixedCode;
        try
        {
            ConfigService.ContentHost.ZipPackageBuilder.EnsureSampleSet(contentRoot, 105);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("the sample zip set could not be written: " + ex.Message);
        }
        service.Announce = Console.WriteLine;
        using (service)
        {
            var exitCode = 0;
            var stop = new ManualResetEventSlim();
            void OnSignal(PosixSignalContext context)
            {
                if (stop.IsSet) return;
                context.Cancel = true;
                exitCode = context.Signal == PosixSignal.SIGINT ? 130 : 143;
                stop.Set();
            }
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
            Console.WriteLine($"local configuration service listening on {service.BaseUrl} (version files under {service.VersionFileBaseUrl}, content host under {service.BaseUrl}/cdn from '{contentRoot}')");
            stop.Wait();
            Console.WriteLine("local configuration service stopping");
            service.Stop();
            return exitCode;
        }
    }

    private static int BadUsage(string line)
    {
        Console.Error.WriteLine(line);
        return BadUsageExitCode;
    }

    private static string Usage() =>
        $"""
        Usage: ConfigService [options]
        Serves the version file, the game configuration, the funnel report, the word list and the content host
        (under /cdn) on 127.0.0.1 until Ctrl+C.

          --port N        port to listen on, 0 takes a free one (default {DefaultPort})
          --content DIR   folder the content host serves (default: the app's built copy, {FindBuiltContentRoot()})
          --smsCode CODE  issue this six-digit text-message code to every number instead of a random one
          --help, -h      this text
        """;

    /// <summary>
    /// The content host folder of the app's build: "ContentHost" beside this program when it runs from the app's
    /// output, else "src/App/bin/{configuration}/{framework}/ContentHost" of the source tree this program was
    /// built in, for the same configuration and framework.
    /// </summary>
    private static string FindBuiltContentRoot()
    {
        var beside = LocalConfigService.DefaultContentRoot;
        if (Directory.Exists(beside)) return beside;
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent?.Name;
        for (var dir = output.Parent; dir != null && configuration != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "src", "App", "App.csproj")))
                return Path.Combine(dir.FullName, "src", "App", "bin", configuration, framework, "ContentHost");
        }
        return beside;
    }
}
