using System.IO.Compression;

namespace Client.Framework;

/// <summary>
/// A folder to a ZIP archive and back. Archives are written with the runtime's deflate at its optimal level; entries
/// are named by their "/" path relative to the folder. Extraction has limits, since archives come from outside: at
/// most <see cref="MaxEntries"/> entries, <see cref="MaxTotalBytes"/> bytes in all, and no more than
/// <see cref="MaxRatio"/> times the archive's compressed bytes once past <see cref="RatioFloorBytes"/>; sizes are
/// counted as the bytes come out, not taken from the headers. Synchronous; any single thread.
/// </summary>
public static class ZipHelper
{
    /// <summary>The most entries an archive may hold: 10,000.</summary>
    public const int MaxEntries = 10_000;

    /// <summary>The most bytes one extraction may write: 1 GiB.</summary>
    public const long MaxTotalBytes = 1L << 30;

    /// <summary>The most an extraction may grow over the archive's compressed bytes: 200 times.</summary>
    public const int MaxRatio = 200;

    /// <summary>Extractions up to this size (1 MiB) are not held to <see cref="MaxRatio"/>.</summary>
    public const long RatioFloorBytes = 1L << 20;

    private const int CopyBlockSize = 81920;

    /// <summary>
    /// Writes every file under <paramref name="strFile"/> (recursively, in file-system order; empty folders get no
    /// entry) into a new archive <paramref name="strZip"/>; the archive itself is skipped when it lies inside the
    /// folder. Failures are thrown to the caller.
    /// </summary>
    public static void ZipFile(string strFile, string strZip)
    {
        if (!strFile.EndsWith(Path.DirectorySeparatorChar) && !strFile.EndsWith(Path.AltDirectorySeparatorChar))
            strFile += Path.DirectorySeparatorChar;
        var root = Path.GetFullPath(strFile);
        var archivePath = Path.GetFullPath(strZip);
        using var stream = new FileStream(archivePath, FileMode.Create, FileAccess.Write, FileShare.None);
        using var archive = new ZipArchive(stream, ZipArchiveMode.Create);
        AddFolder(archive, root, root, archivePath);
    }

    private static void AddFolder(ZipArchive archive, string root, string folder, string archivePath)
    {
        foreach (var entry in Directory.EnumerateFileSystemEntries(folder))
        {
            if (Directory.Exists(entry))
            {
                AddFolder(archive, root, entry, archivePath);
                continue;
            }
            var full = Path.GetFullPath(entry);
            if (string.Equals(full, archivePath, StringComparison.Ordinal)) continue;
            var name = Path.GetRelativePath(root, full).Replace('\\', '/');
            var zipEntry = archive.CreateEntry(name, CompressionLevel.Optimal);
            zipEntry.LastWriteTime = DateTimeOffset.Now;
            using var source = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
            using var target = zipEntry.Open();
            source.CopyTo(target);
        }
    }

    /// <summary>
    /// Extracts the archive <paramref name="TargetFile"/> under <paramref name="fileDir"/>: " " on success, else
    /// "1; " + the reason. Everything is first extracted into a temporary folder beside the target and moved in only
    /// when the whole archive came out, so a failure leaves the target as it was. Refused as failures: an entry whose
    /// path is absolute or leads outside the target folder, two entries of the same path (case ignored), and an
    /// archive past the limits of this type.
    /// </summary>
    public static string UnZipFile(string TargetFile, string fileDir)
    {
        string? staging = null;
        try
        {
            var root = Path.GetFullPath(fileDir);
            using var archive = System.IO.Compression.ZipFile.OpenRead(TargetFile.Trim());
            if (archive.Entries.Count > MaxEntries)
                return $"1; the archive has {archive.Entries.Count} entries, more than {MaxEntries}";
            var problem = CheckNames(archive);
            if (problem != null) return "1; " + problem;

            staging = Path.Combine(Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar)) ?? root,
                "." + Path.GetFileName(root.TrimEnd(Path.DirectorySeparatorChar)) + ".unzip-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(staging);
            problem = Extract(archive, staging, new FileInfo(TargetFile.Trim()).Length);
            if (problem != null) return "1; " + problem;
            MoveInto(staging, root);
            return " ";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            return "1; " + ex.Message;
        }
        finally
        {
            if (staging != null && Directory.Exists(staging)) TryDeleteFolder(staging);
        }
    }

    /// <summary>Why the entry names cannot be extracted safely, or null.</summary>
    private static string? CheckNames(ZipArchive archive)
    {
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var entry in archive.Entries)
        {
            var name = entry.FullName.Replace('\\', '/');
            if (Path.IsPathRooted(name) || name.StartsWith('/') || (name.Length > 1 && name[1] == ':'))
                return "entry '" + entry.FullName + "' has an absolute path";
            var parts = name.Split('/');
            if (parts.Any(p => p == ".."))
                return "entry '" + entry.FullName + "' leads outside the target folder";
            var normal = string.Join('/', parts.Where(p => p.Length > 0 && p != "."));
            if (normal.Length == 0) continue;
            if (name.EndsWith('/')) continue;
            if (!seen.Add(normal)) return "entry '" + entry.FullName + "' appears more than once";
        }
        return null;
    }

    /// <summary>Writes every entry under <paramref name="staging"/>; the reason when a limit is passed, else null.</summary>
    private static string? Extract(ZipArchive archive, string staging, long archiveBytes)
    {
        var buffer = new byte[CopyBlockSize];
        long total = 0;
        var ratioLimit = Math.Max(RatioFloorBytes, archiveBytes * MaxRatio);
        var limit = Math.Min(MaxTotalBytes, ratioLimit);
        foreach (var entry in archive.Entries)
        {
            var name = string.Join('/', entry.FullName.Replace('\\', '/').Split('/').Where(p => p.Length > 0 && p != "."));
            if (name.Length == 0) continue;
            var target = Path.Combine(staging, name);
            if (entry.FullName.EndsWith('/') || entry.FullName.EndsWith('\\'))
            {
                Directory.CreateDirectory(target);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using var source = entry.Open();
            using var output = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            int read;
            while ((read = source.Read(buffer, 0, buffer.Length)) > 0)
            {
                total += read;
                if (total > limit)
                    return total > MaxTotalBytes
                        ? $"the archive holds more than {MaxTotalBytes} bytes"
                        : $"the archive grows more than {MaxRatio} times its {archiveBytes} bytes";
                output.Write(buffer, 0, read);
            }
        }
        return null;
    }

    /// <summary>Moves the extracted tree into <paramref name="root"/>: in one step when it does not exist yet, else
    /// file by file over what is there.</summary>
    private static void MoveInto(string staging, string root)
    {
        if (!Directory.Exists(root))
        {
            var parent = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
            if (!string.IsNullOrEmpty(parent)) Directory.CreateDirectory(parent);
            Directory.Move(staging, root);
            return;
        }
        foreach (var dir in Directory.EnumerateDirectories(staging, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(root, Path.GetRelativePath(staging, dir)));
        foreach (var file in Directory.EnumerateFiles(staging, "*", SearchOption.AllDirectories))
            File.Move(file, Path.Combine(root, Path.GetRelativePath(staging, file)), overwrite: true);
    }

    private static void TryDeleteFolder(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Engine.Logging.EngineLog.Warning($"temporary unzip folder '{folder}' could not be removed: {ex.Message}");
        }
    }
}
