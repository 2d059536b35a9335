namespace ConfigService;

/// <summary>Runs the local configuration service on its own: "--port N" (default 18640) until Ctrl+C.</summary>
internal static class ServiceProgram
{
    private static int Main(string[] args)
    {
        var port = 18640;
        for (var i = 0; i < args.Length - 1; i++)
        {
            if (args[i] is "--port" or "-port" && !int.TryParse(args[i + 1], out port))
            {
                Console.Error.WriteLine($"--port needs a number, not '{args[i + 1]}'");
                return 2;
            }
        }

        using var service = LocalConfigService.Start(port);
        Console.WriteLine($"local configuration service listening on {service.BaseUrl} (version files under {service.VersionFileBaseUrl})");
        var done = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            done.Set();
        };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => done.Set();
        done.Wait();
        return 0;
    }
}
