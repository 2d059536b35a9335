using System.Security.Cryptography;
using System.Text;
using Engine.IO;
using Engine.Logging;

namespace Client.Framework;

/// <summary>
/// The system's file helper. Deletes, folder creation and writes are guarded: up to three attempts in a row, and
/// after the third failure a plain engine log line "&lt;operation&gt; &lt;path&gt; Error! Exception = &lt;exception&gt;", a cleanup
/// (a failed write deletes its partial file) and a call of <see cref="s_delegateOnOperateFileFail"/>; they return
/// false instead of throwing. Reads and length queries only log. Paths are joined with "/" separators. MD5 digests
/// are 32 lower-case hexadecimal digits. The cache paths are computed on first use and kept for the process's
/// lifetime. Main thread only: the MD5 hasher and the cached paths are shared without a lock.
/// </summary>
public class FileManager
{
    private const int Attempts = 3;
    private const int DigestBufferSize = 1 << 20;

    /// <summary>Folder name of extracted bundles.</summary>
    public static string s_ifsExtractFolder = "AssetBundle";

    /// <summary>The key of the bundle scramble; set by the gameplay code before it loads scrambled bundles.</summary>
    public static string? bundleKeyName;

    /// <summary>Called after a guarded operation failed three times, with the path and the operation.</summary>
    public static Action<string, enFileOperation> s_delegateOnOperateFileFail = static (_, _) => { };

    private static string? s_cachePath;
    private static string? s_ifsExtractPath;
    private static string? ab_buildPath;
    private static readonly MD5 s_md5Provider = MD5.Create();
    private static byte[]? s_digestBuffer;

    public FileManager()
    {
    }

    // ---- guarded operations ----

    /// <summary>True at once when the file is absent; else deletes it.</summary>
    public static bool DeleteFile(string filePath)
    {
        if (!IsFileExist(filePath)) return true;
        return Guard("Delete File ", filePath, enFileOperation.DeleteFile, () => File.Delete(filePath), null);
    }

    /// <summary>True at once when the folder is absent; else deletes it with everything inside.</summary>
    public static bool DeleteDirectory(string directory)
    {
        if (!IsDirectoryExist(directory)) return true;
        return Guard("Delete Directory ", directory, enFileOperation.DeleteDirectory, () => Directory.Delete(directory, true), null);
    }

    /// <summary>True at once when the folder exists; else creates it and any missing parents.</summary>
    public static bool CreateDirectory(string directory)
    {
        if (IsDirectoryExist(directory)) return true;
        return Guard("Create Directory ", directory, enFileOperation.CreateDirectory, () => Directory.CreateDirectory(directory), null);
    }

    /// <summary>
    /// Writes <paramref name="length"/> bytes of <paramref name="data"/> from <paramref name="offset"/>; the file is
    /// created when missing, shared for reading and writing while open, and afterwards holds exactly those bytes.
    /// </summary>
    public static bool WriteFile(string filePath, byte[] data, int offset, int length) =>
        Guard("Write File ", filePath, enFileOperation.WriteFile, () =>
        {
            using var stream = new FileStream(filePath, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(data, offset, length);
            stream.SetLength(length);
        }, () => DeleteFile(filePath));

    /// <summary>Writes all of <paramref name="data"/>, replacing the file.</summary>
    public static bool WriteFile(string filePath, byte[] data) =>
        Guard("Write File ", filePath, enFileOperation.WriteFile, () =>
        {
            using var stream = new FileStream(filePath, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(data, 0, data.Length);
        }, () => DeleteFile(filePath));

    private static bool Guard(string words, string path, enFileOperation operation, Action attempt, Action? cleanup)
    {
        Exception? last = null;
        for (var i = 0; i < Attempts; i++)
        {
            try
            {
                attempt();
                return true;
            }
            catch (Exception ex) when (IsFileFault(ex))
            {
                last = ex;
            }
        }

        EngineLog.Info(words + path + " Error! Exception = " + last);
        cleanup?.Invoke();
        s_delegateOnOperateFileFail?.Invoke(path, operation);
        return false;
    }

    /// <summary>Faults a file operation can meet: I/O and access failures, and bad arguments (a null or malformed path).</summary>
    private static bool IsFileFault(Exception ex) =>
        ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or System.Security.SecurityException;

    // ---- other file operations ----

    /// <summary>The file's bytes; null (after an error line) for a missing or unreadable file, and for an empty file.</summary>
    public static byte[]? ReadFile(string filePath)
    {
        if (!IsFileExist(filePath))
        {
            Log.Error("file path is not exit :" + filePath);
            return null;
        }

        try
        {
            var bytes = File.ReadAllBytes(filePath);
            return bytes.Length == 0 ? null : bytes;
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            Log.Error("Read File " + filePath + " Error! Exception = " + ex.Message);
            return null;
        }
    }

    /// <summary>Writes the text as UTF-8 without a byte-order mark, creating or replacing the file; failures pass to the caller.</summary>
    public static void WriteFile(string filePath, string content) =>
        File.WriteAllText(filePath, content, new UTF8Encoding(false));

    /// <summary>The file's length; 0 for a missing file, and 0 after a plain log line when three attempts fail.</summary>
    public static long GetFileLength(string filePath)
    {
        if (!IsFileExist(filePath)) return 0;
        Exception? last = null;
        for (var i = 0; i < Attempts; i++)
        {
            try
            {
                return new FileInfo(filePath).Length;
            }
            catch (Exception ex) when (IsFileFault(ex))
            {
                last = ex;
            }
        }
        EngineLog.Info("Get FileLength of " + filePath + " Error! Exception = " + last);
        return 0;
    }

    /// <summary>Copies, overwriting the target; failures pass to the caller.</summary>
    public static void CopyFile(string srcFile, string dstFile) => File.Copy(srcFile, dstFile, true);

    public static bool IsFileExist(string filePath) => File.Exists(filePath);

    public static bool IsDirectoryExist(string directory) => Directory.Exists(directory);

    /// <summary>Deletes every file and subfolder inside the folder, which itself stays; false when anything failed.</summary>
    public static bool ClearDirectory(string fullPath)
    {
        try
        {
            foreach (var file in Directory.GetFiles(fullPath)) File.Delete(file);
            foreach (var dir in Directory.GetDirectories(fullPath)) Directory.Delete(dir, true);
            return true;
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            return false;
        }
    }

    /// <summary>
    /// Deletes the files directly inside whose full path contains any text of <paramref name="fileExtensionFilter"/>
    /// and the direct subfolders whose full path contains any text of <paramref name="folderFilter"/>; a missing or
    /// empty filter skips its part. False when anything failed.
    /// </summary>
    public static bool ClearDirectory(string fullPath, string[]? fileExtensionFilter, string[]? folderFilter)
    {
        try
        {
            if (fileExtensionFilter is { Length: > 0 })
                foreach (var file in Directory.GetFiles(fullPath))
                    foreach (var filter in fileExtensionFilter)
                        if (file.Contains(filter, StringComparison.Ordinal))
                        {
                            DeleteFile(file);
                            break;
                        }

            if (folderFilter is { Length: > 0 })
                foreach (var dir in Directory.GetDirectories(fullPath))
                    foreach (var filter in folderFilter)
                        if (dir.Contains(filter, StringComparison.Ordinal))
                        {
                            DeleteDirectory(dir);
                            break;
                        }
            return true;
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            return false;
        }
    }

    // ---- paths and names ----

    public static string CombinePath(string path1, string path2) => ReplacePathSymbol(path1 + "/" + path2);

    /// <summary>"" for no value, the one value with a "/" after it, else <see cref="CombinePath"/> folded from the left.</summary>
    public static string CombinePaths(params string[] values)
    {
        if (values == null || values.Length == 0) return "";
        if (values.Length == 1) return CombinePath(values[0], "");
        var path = values[0];
        for (var i = 1; i < values.Length; i++) path = CombinePath(path, values[i]);
        return path;
    }

    /// <summary>One left-to-right pass turning "//" into "/" (so "///" stays "//"), then every backslash into "/".</summary>
    public static string ReplacePathSymbol(string filePath) =>
        filePath.Replace("//", "/", StringComparison.Ordinal).Replace('\\', '/');

    /// <summary>Null for null and for any text holding ".idea" or ".vscode"; else the text before its last "." when that stands after the first character.</summary>
    public static string? EraseExtension(string? fullName)
    {
        if (fullName == null || IsEditorFolder(fullName)) return null;
        var dot = fullName.LastIndexOf('.');
        return dot > 0 ? fullName[..dot] : fullName;
    }

    /// <summary>The text from the last "." when that stands after the first character and is not the last one; else "".</summary>
    public static string GetExtension(string fullName)
    {
        var dot = fullName.LastIndexOf('.');
        return dot > 0 && dot < fullName.Length - 1 ? fullName[dot..] : "";
    }

    /// <summary>Null for null; the text after the last "/" when that stands after the first character; else the whole text.</summary>
    public static string? GetFullName(string? fullPath)
    {
        if (fullPath == null) return null;
        var slash = fullPath.LastIndexOf('/');
        return slash > 0 ? fullPath[(slash + 1)..] : fullPath;
    }

    public static string? GetFullDirectory(string fullPath) => Path.GetDirectoryName(fullPath);

    public static string GetCachePath() => s_cachePath ??= PathDefine.AppPersistentDataPathPath();

    public static string GetCachePath(string fileName) => CombinePath(GetCachePath(), fileName);

    public static string GetCachePathWithHeader(string fileName) => GetLocalPathHeader() + GetCachePath(fileName);

    public static string GetLocalPathHeader() => "file://";

    /// <summary>The streaming-assets folder joined with the name by the platform join; no header is added.</summary>
    public static string GetStreamingAssetsPathWithHeader(string fileName) => Path.Combine(AppPaths.StreamingAssets, fileName);

    /// <summary>The extraction root: the cache root joined with the lower-cased platform name.</summary>
    public static string GetIFSExtractPath() =>
        s_ifsExtractPath ??= Path.Combine(GetCachePath(), PathDefine.GetPlatformName().ToLowerInvariant());

    public static string GetBuildABPath() => ab_buildPath ??= CombinePath("", PathDefine.GetPlatformName());

    /// <summary>Appends the path's segments between "/" separators in order, empty ones and the last one included.</summary>
    public static void GetAllDirectoryHierarchyByPath(string directoryPath, List<string> directoryHierarchyList)
    {
        directoryHierarchyList.AddRange(directoryPath.Split('/'));
    }

    /// <summary>Trims the text, splits it at every character of <paramref name="splitStr"/> and hands the parts to the callback.</summary>
    public static void StringSplit(string str, string splitStr, Action<string[]>? callBack)
    {
        var parts = str.Trim().Split(splitStr.ToCharArray());
        callBack?.Invoke(parts);
    }

    // ---- listings ----

    /// <summary>
    /// Appends every file under the folder, recursively, except ".meta" files. A subfolder whose own name holds
    /// ".idea" or ".vscode" is skipped; a subfolder whose own name holds a "." is looked up under that name cut at
    /// the last "." (and skipped when no such folder exists); a subfolder whose name equals
    /// <paramref name="removePath"/> is not entered.
    /// </summary>
    public static void GetAllFile(string dirctoryPath, List<string> allFiles, string? removePath)
    {
        if (!IsDirectoryExist(dirctoryPath)) return;
        foreach (var file in Directory.GetFiles(dirctoryPath))
            if (!file.EndsWith(".meta", StringComparison.Ordinal)) allFiles.Add(ReplacePathSymbol(file));

        foreach (var sub in Directory.GetDirectories(dirctoryPath))
        {
            var path = SubfolderPath(dirctoryPath, sub);
            if (path == null) continue;
            if (!string.IsNullOrEmpty(removePath) && removePath == LastSegment(path)) continue;
            GetAllFile(path, allFiles, removePath);
        }
    }

    /// <summary>Appends every file under the folder, recursively, whose name ends in <paramref name="extensionName"/>; subfolders as in <see cref="GetAllFile"/>.</summary>
    public static void GetAllocateFile(string dirctoryPath, string extensionName, List<string> allFiles)
    {
        if (string.IsNullOrEmpty(dirctoryPath) || !IsDirectoryExist(dirctoryPath)) return;
        foreach (var file in Directory.GetFiles(dirctoryPath))
            if (file.EndsWith(extensionName, StringComparison.Ordinal)) allFiles.Add(ReplacePathSymbol(file));

        foreach (var sub in Directory.GetDirectories(dirctoryPath))
        {
            var path = SubfolderPath(dirctoryPath, sub);
            if (path != null) GetAllocateFile(path, extensionName, allFiles);
        }
    }

    /// <summary>The "/" path a listing descends into for a subfolder; null when its own name marks an editor folder.</summary>
    private static string? SubfolderPath(string parent, string subfolder)
    {
        var name = EraseExtension(Path.GetFileName(subfolder));
        return name == null ? null : ReplacePathSymbol(parent + "/" + name);
    }

    private static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];

    private static bool IsEditorFolder(string text) =>
        text.Contains(".idea", StringComparison.Ordinal) || text.Contains(".vscode", StringComparison.Ordinal);

    // ---- digests ----

    /// <summary>The MD5 of the file's bytes; "" for a missing or unreadable file (an empty file gives the digest of no bytes).</summary>
    public static string GetFileMd5(string filePath) => DigestFile(filePath, "Get File Md5 ");

    /// <summary>The MD5 of the file read as a stream shared for reading; "" for a missing or unreadable file.</summary>
    public static string GetFileMd5ByStream(string filePath) => DigestFile(filePath, "Get File Md5 By Stream ");

    public static string GetMd5(Stream stream)
    {
        var buffer = s_digestBuffer ??= new byte[DigestBufferSize];
        s_md5Provider.Initialize();
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            s_md5Provider.TransformBlock(buffer, 0, read, null, 0);
        s_md5Provider.TransformFinalBlock(Array.Empty<byte>(), 0, 0);
        return ToHex(s_md5Provider.Hash!);
    }

    public static string GetMd5(byte[] data) => ToHex(s_md5Provider.ComputeHash(data));

    public static string GetMd5(string text) => GetMd5(Encoding.UTF8.GetBytes(text));

    private static string DigestFile(string filePath, string words)
    {
        if (!IsFileExist(filePath)) return "";
        try
        {
            using var stream = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            return GetMd5(stream);
        }
        catch (Exception ex) when (IsFileFault(ex))
        {
            EngineLog.Error(words + filePath + " Error! Exception = " + ex.Message);
            return "";
        }
    }

    private static string ToHex(byte[] hash) => Convert.ToHexStringLower(hash);

    // ---- bundle scramble ----

    /// <summary>
    /// XORs every byte of <paramref name="text"/>, in place, with every byte of the key's UTF-8 form in turn, which
    /// comes to one XOR with all key bytes folded together; applying it twice restores the data. Returns the array.
    /// </summary>
    public static byte[] Encrypt(byte[] text, string key)
    {
        byte folded = 0;
        foreach (var b in Encoding.UTF8.GetBytes(key)) folded ^= b;
        if (folded == 0) return text;
        var span = text.AsSpan();
        var vectorWidth = System.Numerics.Vector<byte>.Count;
        var mask = new System.Numerics.Vector<byte>(folded);
        var i = 0;
        for (; i + vectorWidth <= span.Length; i += vectorWidth)
        {
            var slice = span.Slice(i, vectorWidth);
            (new System.Numerics.Vector<byte>(slice) ^ mask).CopyTo(slice);
        }
        for (; i < span.Length; i++) span[i] ^= folded;
        return text;
    }
}
