using System.Globalization;
using System.Text;
using Engine.IO;
using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// Appends every exception the engine reports on the main thread to the exception log file "clienterrorlog.txt"
/// in the folder "Log" under the persistent data folder, from <see cref="Init"/> until <see cref="UnInit"/>.
/// Each entry is the local date and time in the current culture's general format, the condition, the stack trace
/// and "\n"; the file is opened for appending once per entry and never held open. When an entry would take the
/// file past <see cref="MaxLogBytes"/> (8 MiB) the file is first rolled over to "clienterrorlog.txt.1" (replacing
/// the previous one), so the two files together stay under twice the cap; <see cref="ReadLogData"/> reads at most the
/// cap (the newest part of the file). When the folder or file cannot be made, <see cref="Init"/> reports it to the
/// engine's error log and records nothing.
/// </summary>
public sealed class LogManager : Singleton<LogManager>
{
    private const string LogFolderName = "Log";
    private const string LogFileName = "clienterrorlog.txt";

    /// <summary>The size at which the exception log rolls over, and the most <see cref="ReadLogData"/> returns: 8 MiB.</summary>
    public const long MaxLogBytes = 8L * 1024 * 1024;

    /// <summary>The previous exception log file, kept beside <see cref="logFilePath"/> after a roll-over.</summary>
    public string previousLogFilePath => logFilePath.Length == 0 ? "" : logFilePath + ".1";

    private static readonly UTF8Encoding Utf8WithoutBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Full path of the exception log file; "" until <see cref="CreteLogFile"/> succeeds.</summary>
    public string logFilePath = "";

    private readonly StringBuilder stb = new();
    private readonly Action<string, string, LogKind> logHandle;
    private bool subscribed;

    public LogManager()
    {
        logHandle = LogHandle;
    }

    public override void Init()
    {
        base.Init();
        try
        {
            CreteLogFile();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error("CreteLogFile " + AppPaths.PersistentData + " Error! Exception = " + ex);
            logFilePath = "";
            return;
        }

        AddLocalLogEvent();
    }

    /// <summary>Makes the log folder and an empty log file when missing and sets <see cref="logFilePath"/>; failures are thrown.</summary>
    public void CreteLogFile()
    {
        var folder = CombinePath(AppPaths.PersistentData, LogFolderName);
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
        logFilePath = CombinePath(folder, LogFileName);
        if (!File.Exists(logFilePath)) File.Create(logFilePath).Dispose();
    }

    /// <summary>Starts listening to the engine's main-thread log event.</summary>
    public void AddLocalLogEvent()
    {
        if (subscribed) return;
        EngineLog.MessageReceived += logHandle;
        subscribed = true;
    }

    public override void UnInit()
    {
        base.UnInit();
        EngineLog.MessageReceived -= logHandle;
        subscribed = false;
    }

    /// <summary>Writes an entry for lines of kind <see cref="LogKind.Exception"/>; ignores every other kind.</summary>
    public void LogHandle(string condition, string stackTrace, LogKind type)
    {
        if (type != LogKind.Exception) return;
        stb.Clear();
        stb.Append(DateTime.Now.ToString("G", CultureInfo.CurrentCulture));
        stb.Append(condition);
        stb.Append(stackTrace);
        stb.Append('\n');
        ExecuteWriteLog(stb.ToString());
    }

    /// <summary>Appends the text's UTF-8 bytes to the log file; an entry that cannot be written is dropped.</summary>
    public void ExecuteWriteLog(string text)
    {
        if (logFilePath.Length == 0) return;
        try
        {
            var bytes = Utf8WithoutBom.GetBytes(text);
            var size = File.Exists(logFilePath) ? new FileInfo(logFilePath).Length : 0;
            if (size > 0 && size + bytes.Length > MaxLogBytes) File.Move(logFilePath, previousLogFilePath, overwrite: true);
            // An entry larger than the cap alone is cut to it.
            var length = (int)Math.Min(bytes.Length, MaxLogBytes);
            using var file = new FileStream(logFilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(bytes, 0, length);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The log file as text, at most its last <see cref="MaxLogBytes"/> bytes; "" when there is none.</summary>
    public string ReadLogData()
    {
        if (logFilePath.Length == 0 || !File.Exists(logFilePath)) return "";
        using var file = new FileStream(logFilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var length = (int)Math.Min(file.Length, MaxLogBytes);
        file.Seek(-length, SeekOrigin.End);
        var bytes = new byte[length];
        file.ReadExactly(bytes);
        return Utf8WithoutBom.GetString(bytes);
    }

    /// <summary>Empties the log file when it exists.</summary>
    public void ResetLogData()
    {
        if (logFilePath.Length == 0 || !File.Exists(logFilePath)) return;
        File.WriteAllBytes(logFilePath, Array.Empty<byte>());
    }

    /// <summary>path1 + "/" + path2 with the separators made single forward slashes.</summary>
    public static string CombinePath(string path1, string path2) => ReplacePathSymbol(path1 + "/" + path2);

    /// <summary>Every "//" becomes "/", then every backslash becomes "/".</summary>
    public static string ReplacePathSymbol(string filePath) => filePath.Replace("//", "/").Replace("\\", "/");
}
