using System.Text;

namespace Engine.Logging;

/// <summary>
/// The log file of one run: every line of every channel, as plain text (markup stripped), the same lines the
/// console shows, in "Logs/LarkDale.log" under the folder given to <see cref="Open"/>. Opening it moves the files
/// of earlier runs up by one ("LarkDale.1.log" is the run before, up to "LarkDale.{KeptRuns}.log"; older ones are
/// deleted). A run writes at most <see cref="MaxBytes"/> (64 MiB); past that one line says so and the rest of the run
/// goes to the console only. Each line is flushed as it is written, so the file is complete up to a crash. Any thread.
/// </summary>
public sealed class RunLogFile : ILogSink, IDisposable
{
    public const string FolderName = "Logs";
    public const string FileName = "LarkDale.log";

    /// <summary>Earlier runs kept beside the current one.</summary>
    public const int KeptRuns = 4;

    /// <summary>The most one run writes: 64 MiB.</summary>
    public const long MaxBytes = 64L * 1024 * 1024;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object _gate = new();
    private readonly FileStream _file;
    private bool _full;
    private bool _closed;

    private readonly long _maxBytes;

    private RunLogFile(string path, FileStream file, long maxBytes)
    {
        FilePath = path;
        _file = file;
        _maxBytes = maxBytes;
    }

    public string FilePath { get; }

    /// <summary>
    /// Starts the run's log file under <paramref name="dataFolder"/>; null, with the reason in
    /// <paramref name="failure"/>, when the folder or the file cannot be made. <paramref name="maxBytes"/> caps what
    /// this run writes.
    /// </summary>
    public static RunLogFile? Open(string dataFolder, out string failure, long maxBytes = MaxBytes)
    {
        var folder = Path.Combine(dataFolder, FolderName);
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            for (var n = KeptRuns; n >= 1; n--)
            {
                var older = Numbered(folder, n);
                var newer = n == 1 ? path : Numbered(folder, n - 1);
                if (n == KeptRuns && File.Exists(older)) File.Delete(older);
                if (File.Exists(newer)) File.Move(newer, older, overwrite: true);
            }
            var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            failure = "";
            return new RunLogFile(path, file, maxBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = ex.Message;
            return null;
        }
    }

    /// <summary>"LarkDale.{n}.log" in <paramref name="folder"/>.</summary>
    public static string Numbered(string folder, int n) =>
        Path.Combine(folder, Path.GetFileNameWithoutExtension(FileName) + "." + n + Path.GetExtension(FileName));

    public void Write(LogKind kind, string text, string stackTrace)
    {
        var line = ConsoleMarkup.Strip(ConsoleLogSink.Format(kind, text)) + "\n";
        if (kind == LogKind.Exception && stackTrace.Length > 0) line += stackTrace + "\n";
        var bytes = Utf8.GetBytes(line);
        lock (_gate)
        {
            if (_full || _closed) return;
            if (_file.Length + bytes.Length > _maxBytes)
            {
                _full = true;
                bytes = Utf8.GetBytes($"[Warning] the log file reached {_maxBytes} bytes; the rest of this run is on the console only\n");
            }
            _file.Write(bytes);
            _file.Flush();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_closed) return;
            _closed = true;
            _file.Dispose();
        }
    }
}
