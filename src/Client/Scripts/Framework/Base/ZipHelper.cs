using System.IO.Compression;

namespace Client.Framework;

/// <summary>
/// A folder to a ZIP archive and back. Archives are written with deflate at zlib's default level 6; entries are
/// named by their "/" path relative to the folder. Synchronous; any single thread.
/// </summary>
public static class ZipHelper
{
    private const int CopyBlockSize = 2048;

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
    /// "1; " + the failure's message (files already written stay). An entry whose path is absolute or leads outside
    /// the target folder is refused as a failure.
    /// </summary>
    public static string UnZipFile(string TargetFile, string fileDir)
    {
        try
        {
            var root = Path.GetFullPath(fileDir);
            var rootWithSeparator = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
            using var archive = System.IO.Compression.ZipFile.OpenRead(TargetFile.Trim());
            var buffer = new byte[CopyBlockSize];
            foreach (var entry in archive.Entries)
            {
                var entryName = entry.FullName.Replace('\\', '/');
                if (Path.IsPathRooted(entryName) || entryName.StartsWith('/'))
                    return "1; " + "entry '" + entry.FullName + "' has an absolute path";
                var target = Path.GetFullPath(Path.Combine(root, entryName));
                if (!target.StartsWith(rootWithSeparator, StringComparison.Ordinal) && target != root)
                    return "1; " + "entry '" + entry.FullName + "' leads outside the target folder";

                var slash = entryName.LastIndexOf('/');
                var folderPart = slash >= 0 ? entryName[..slash] : "";
                var fileName = entryName[(slash + 1)..];
                var folder = Path.Combine(root, folderPart);
                if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
                if (fileName.Length == 0) continue;

                using var source = entry.Open();
                using var output = new FileStream(Path.Combine(folder, fileName), FileMode.Create, FileAccess.Write, FileShare.None);
                int read;
                while ((read = source.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, read);
            }
            return " ";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            return "1; " + ex.Message;
        }
    }
}
