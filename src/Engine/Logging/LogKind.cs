namespace Engine.Logging;

/// <summary>The kind of a line written to the engine log.</summary>
public enum LogKind
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Info = 3,
    Exception = 4,
}
