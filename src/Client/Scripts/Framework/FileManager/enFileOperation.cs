namespace Client.Framework;

/// <summary>The kind of file operation a failure callback of <see cref="FileManager"/> reports.</summary>
public enum enFileOperation
{
    ReadFile = 0,
    WriteFile = 1,
    DeleteFile = 2,
    CreateDirectory = 3,
    DeleteDirectory = 4,
}
