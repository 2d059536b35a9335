using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// The levelled logger. Each line is the local time "HH:mm:ss", the level's tag and the content's text, wrapped in
/// the level's colour tag; warnings go to the engine's warning channel, errors to its error channel, every other
/// level to its plain log. Every level has its own switch under the master switch <see cref="IsOpen"/>, all on at
/// start; a switched-off level returns before formatting anything. Main thread; no lock.
/// </summary>
public static class Log
{
    /// <summary>The log levels; the numbers are the <c>level</c> arguments of <see cref="SetDebugLog"/>.</summary>
    public enum LEVEL
    {
        normal = 0,
        debug = 1,
        info = 2,
        warning = 3,
        system = 4,
        error = 5,
        except = 6,
        critical = 7,
    }

    private const string DefaultColor = "#878787";

    private static readonly string[] LevelColors = { "#FFFFFF", "#0BCD32", "#DBDB00", "#00FFFF", "#D40909", "#0707D2" };

    public static bool IsOpen { get; set; } = true;

    public static bool IsDebug { get; set; } = true;

    public static bool IsInfo { get; set; } = true;

    public static bool IsWarning { get; set; } = true;

    public static bool IsSystem { get; set; } = true;

    public static bool IsError { get; set; } = true;

    public static bool IsExcept { get; set; } = true;

    public static bool IsCritical { get; set; } = true;

    /// <summary>Gates <see cref="DEBUG_AddTag"/> and so every tag helper.</summary>
    public static bool m_IsDEBUG_AddTag { get; set; } = true;

    public static bool m_IsDEBUG_Task { get; set; } = true;

    public static bool m_IsDEBUG_Dot { get; set; } = true;

    public static bool m_IsDEBUG_Commission { get; set; } = true;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Debug(object? content)
    {
        if (IsOpen && IsDebug) WriteLine(" [Debug] ", content, LEVEL.debug);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Info(object? content)
    {
        if (IsOpen && IsInfo) WriteLine(" [Info] ", content, LEVEL.info);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Warning(object? content)
    {
        if (IsOpen && IsWarning) WriteLine(" [Warning] ", content, LEVEL.warning);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void System(object? content)
    {
        if (IsOpen && IsSystem) WriteLine(" [System] ", content, LEVEL.system);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Error(object? content)
    {
        if (IsOpen && IsError) WriteLine(" [Error] ", content, LEVEL.error);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Except(object? content)
    {
        if (IsOpen && IsExcept) WriteLine(" [Except] ", content, LEVEL.except);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Critical(object? content)
    {
        if (IsOpen && IsCritical) WriteLine(" [Critical] ", content, LEVEL.critical);
    }

    /// <summary>When <see cref="IsOpen"/>, writes the content in the level's colour tag to the level's engine channel.</summary>
    public static void SetDebugLog(object? content, int level)
    {
        if (!IsOpen) return;
        var text = "<color=" + GetLogModeColor(level) + ">" + content + "</color>";
        switch ((LEVEL)level)
        {
            case LEVEL.warning:
                EngineLog.Warning(text);
                break;
            case LEVEL.error:
                EngineLog.Error(text);
                break;
            default:
                EngineLog.Info(text);
                break;
        }
    }

    /// <summary>The colour of levels 1 to 6; "#878787" for every other value.</summary>
    public static string GetLogModeColor(int level) =>
        level >= 1 && level <= LevelColors.Length ? LevelColors[level - 1] : DefaultColor;

    /// <summary>Writes the tag, a blank and the value: importance 1 as an error, 2 as a warning, 3 as info, otherwise nothing.</summary>
    public static void DEBUG_AddTag(string nTag, object? value, int nImportantLv)
    {
        if (!m_IsDEBUG_AddTag) return;
        switch (nImportantLv)
        {
            case 1:
                Error(nTag + " " + value);
                break;
            case 2:
                Warning(nTag + " " + value);
                break;
            case 3:
                Info(nTag + " " + value);
                break;
        }
    }

    /// <summary>A task line: the content and the four values, each after one blank, under the tag "[任务] :::".</summary>
    public static void DEBUG_Task(string nContent, object? value0, object? value1, object? value2, object? value3, int nImportantLv)
    {
        if (m_IsDEBUG_Task) WriteTagged("[任务] :::", nContent, value0, value1, value2, value3, nImportantLv);
    }

    /// <summary>A tracking-dot line, as <see cref="DEBUG_Task"/> under the tag "[打点] :::".</summary>
    public static void DEBUG_Dot(string nContent, object? value0, object? value1, object? value2, object? value3, int nImportantLv)
    {
        if (m_IsDEBUG_Dot) WriteTagged("[打点] :::", nContent, value0, value1, value2, value3, nImportantLv);
    }

    /// <summary>A commission line, as <see cref="DEBUG_Task"/> under the tag "[委托] :::".</summary>
    public static void DEBUG_Commission(string nContent, object? value0, object? value1, object? value2, object? value3, int nImportantLv)
    {
        if (m_IsDEBUG_Commission) WriteTagged("[委托] :::", nContent, value0, value1, value2, value3, nImportantLv);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WriteLine(string tag, object? content, LEVEL level)
    {
        var time = DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
        SetDebugLog(time + tag + content, (int)level);
    }

    private static void WriteTagged(string tag, string nContent, object? value0, object? value1, object? value2, object? value3, int nImportantLv)
    {
        if (!TagLevelOpen(nImportantLv)) return;
        var text = string.Concat(nContent, " ", value0?.ToString(), " ", value1?.ToString())
                   + string.Concat(" ", value2?.ToString(), " ", value3?.ToString());
        DEBUG_AddTag(tag, text, nImportantLv);
    }

    private static bool TagLevelOpen(int nImportantLv) => m_IsDEBUG_AddTag && IsOpen && nImportantLv switch
    {
        1 => IsError,
        2 => IsWarning,
        3 => IsInfo,
        _ => false,
    };
}
