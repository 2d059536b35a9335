namespace Engine.IO;

/// <summary>
/// Writes a file so that a reader (or the next run after a crash) sees either the old whole file or the new whole
/// file: the bytes go to a temporary file beside the target, are flushed to the disk, and the temporary file then
/// replaces the target by a rename. Failures are returned, not thrown; a failed write leaves the target as it was
/// and removes the temporary file. Any thread; one writer per path.
/// </summary>
public static class AtomicFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>, creating its folder; false with the reason when it cannot.</summary>
    public static bool TryWriteAllBytes(string path, ReadOnlySpan<byte> bytes, out string error)
    {
        var temp = path + ".tmp";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            error = "";
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = ex.Message;
            try
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                error += $" (and the temporary file '{temp}' could not be removed: {cleanup.Message})";
            }
            return false;
        }
    }

    /// <summary>
    /// Reads <paramref name="path"/> whole when it is at most <paramref name="maxBytes"/> long; null with the reason
    /// when it is missing, larger or unreadable.
    /// </summary>
    public static byte[]? TryReadAllBytes(string path, long maxBytes, out string error)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = "the file does not exist";
                return null;
            }
            if (info.Length > maxBytes)
            {
                error = $"the file holds {info.Length} bytes, more than the {maxBytes} allowed";
                return null;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var bytes = new byte[Math.Min(stream.Length, maxBytes)];
            stream.ReadExactly(bytes);
            if (stream.ReadByte() != -1)
            {
                error = $"the file grew past the {maxBytes} bytes allowed while it was read";
                return null;
            }
            error = "";
            return bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = ex.Message;
            return null;
        }
    }
}
