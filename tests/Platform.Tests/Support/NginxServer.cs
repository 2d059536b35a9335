using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Platform.Tests.Support;

/// <summary>
/// nginx from the system's packages, run as a child process on 127.0.0.1 and a free port with a configuration
/// written here: its own pid file, error and access logs and temporary folders under one temporary folder, no
/// daemon and no master process. It serves <see cref="Root"/>; "/slow/" is rate-limited for requests without a
/// Range header (so a transfer can be stopped mid-file), "/gz/" has "gzip_static always". The access log records
/// status, method, URI, Range, If-Range, the ETag sent, Accept-Encoding, the Content-Encoding sent and the body
/// bytes, one request a line. Disposing stops it and deletes the folder.
/// </summary>
public sealed class NginxServer : IDisposable
{
    /// <summary>Rate of "/slow/" for requests without a Range header.</summary>
    public const string SlowRate = "96k";

    private readonly Process _process;
    private readonly string _folder;
    private readonly string _binary;

    private NginxServer(Process process, string folder, string binary, int port)
    {
        _process = process;
        _folder = folder;
        _binary = binary;
        Port = port;
    }

    public int Port { get; }

    public string BaseUrl => $"http://127.0.0.1:{Port}";

    public string Root => Path.Combine(_folder, "www");

    public string AccessLogPath => Path.Combine(_folder, "access.log");

    /// <summary>The nginx binary on the PATH or in /usr/sbin, or null.</summary>
    public static string? FindBinary()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Append("/usr/sbin"))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, "nginx");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Why nginx cannot run here, or null when it can.</summary>
    public static string? WhyUnavailable => Unavailable.Value;

    private static readonly Lazy<string?> Unavailable = new(() =>
    {
        var binary = FindBinary();
        if (binary == null) return "nginx is not installed (./test.sh installs nginx-light)";
        try
        {
            using var p = Process.Start(new ProcessStartInfo(binary, "-v") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            return p.ExitCode == 0 ? null : $"{binary} -v exited with {p.ExitCode}";
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException)
        {
            return $"{binary} cannot be started: {ex.Message}";
        }
    });

    /// <summary>Starts nginx and returns once it accepts connections; throws with its error log when it does not start.</summary>
    public static NginxServer Start()
    {
        var binary = FindBinary() ?? throw new InvalidOperationException(WhyUnavailable);
        var folder = Path.Combine(Path.GetTempPath(), "nginx-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "www"));
        foreach (var temp in new[] { "body", "proxy", "fastcgi", "uwsgi", "scgi" }) Directory.CreateDirectory(Path.Combine(folder, "temp", temp));
        string failure = "";
        for (var attempt = 0; attempt < 3; attempt++)
        {
            var port = FreePort();
            File.WriteAllText(Path.Combine(folder, "nginx.conf"), Config(folder, port));
            var start = new ProcessStartInfo(binary) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { "-p", folder + "/", "-c", Path.Combine(folder, "nginx.conf"), "-e", Path.Combine(folder, "error.log") })
                start.ArgumentList.Add(arg);
            var process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (WaitUntilListening(process, port)) return new NginxServer(process, folder, binary, port);
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
            process.Dispose();
            var errorLog = Path.Combine(folder, "error.log");
            failure = File.Exists(errorLog) ? File.ReadAllText(errorLog) : "no error log";
            if (!failure.Contains("Address already in use", StringComparison.Ordinal)) break;
        }
        Directory.Delete(folder, true);
        throw new InvalidOperationException("nginx did not start: " + failure);
    }

    /// <summary>The access log so far, one entry a request, in the order nginx finished them.</summary>
    public IReadOnlyList<NginxLogEntry> AccessLog()
    {
        if (!File.Exists(AccessLogPath)) return Array.Empty<NginxLogEntry>();
        using var stream = new FileStream(AccessLogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var entries = new List<NginxLogEntry>();
        while (reader.ReadLine() is { } line)
        {
            var f = line.Split('|');
            if (f.Length == 9) entries.Add(new NginxLogEntry(int.Parse(f[0]), f[1], f[2], Dash(f[3]), Dash(f[4]), Dash(f[5]), Dash(f[6]), Dash(f[7]), long.Parse(f[8])));
        }
        return entries;
    }

    /// <summary>The log entries that match, once at least <paramref name="count"/> are there (bounded wait: nginx writes a line when it finishes a request).</summary>
    public IReadOnlyList<NginxLogEntry> WaitForEntries(Func<NginxLogEntry, bool> match, int count)
    {
        var watch = Stopwatch.StartNew();
        while (true)
        {
            var found = AccessLog().Where(match).ToArray();
            if (found.Length >= count || watch.Elapsed > TimeSpan.FromSeconds(20)) return found;
            _process.WaitForExit(20);
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            using (var stop = Process.Start(new ProcessStartInfo(_binary) { UseShellExecute = false, RedirectStandardError = true, ArgumentList = { "-p", _folder + "/", "-c", Path.Combine(_folder, "nginx.conf"), "-s", "stop" } }))
                stop?.WaitForExit(5000);
            if (!_process.WaitForExit(5000)) _process.Kill();
        }
        _process.WaitForExit();
        _process.Dispose();
        Directory.Delete(_folder, true);
    }

    private static string Dash(string field) => field == "-" ? "" : field;

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }

    private static bool WaitUntilListening(Process process, int port)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (process.HasExited) return false;
            try
            {
                using var client = new TcpClient();
                client.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                process.WaitForExit(10);
            }
        }
        return false;
    }

    private static string Config(string folder, int port) => $$"""
        daemon off;
        master_process off;
        worker_processes 1;
        pid {{folder}}/nginx.pid;
        error_log {{folder}}/error.log warn;
        events { worker_connections 256; }
        http {
            default_type application/octet-stream;
            log_format probe escape=none '$status|$request_method|$uri|$http_range|$http_if_range|$sent_http_etag|$http_accept_encoding|$sent_http_content_encoding|$body_bytes_sent';
            access_log {{folder}}/access.log probe;
            client_body_temp_path {{folder}}/temp/body;
            proxy_temp_path {{folder}}/temp/proxy;
            fastcgi_temp_path {{folder}}/temp/fastcgi;
            uwsgi_temp_path {{folder}}/temp/uwsgi;
            scgi_temp_path {{folder}}/temp/scgi;
            keepalive_requests 100000;
            map $http_range $slow_rate { "" {{SlowRate}}; default 0; }
            server {
                listen 127.0.0.1:{{port}};
                root {{folder}}/www;
                location /slow/ { limit_rate $slow_rate; }
                location /gz/ { gzip_static always; }
            }
        }
        """;
}
