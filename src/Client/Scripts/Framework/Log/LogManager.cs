using System.Globalization;
using System.Text;
using Engine.IO;
using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// Appends every exception the engine reports on the main thread to the exception log file "clienterrorlog.txt"
/// in the folder "Log" under the persistent data folder, from <see cref="Init"/> until <see cref="UnInit"/>.
/// Each entry is the local date and time in the current culture's general format, the condition, the stack trace
/// and "\n"; the file is opened for appending once per entry and never held open. When the folder or file cannot
/// be made, <see cref="Init"/> reports it to the engine's error log and records nothing.
/// </summary>
public sealed class LogManager : Singleton<LogManager>
{
    private const string LogFolderName = "Log";
    private const string LogFileName = "clienterrorlog.txt";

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
            File.AppendAllText(logFilePath, text, Utf8WithoutBom);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The whole log file as text; "" when there is none.</summary>
    public string ReadLogData()
    {
        if (logFilePath.Length == 0 || !File.Exists(logFilePath)) return "";
        return File.ReadAllText(logFilePath, Utf8WithoutBom);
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
