/*
 * Takes one resource set from its server version file to unpacked files, with gameVersionStatus as
 * the state each step leaves for the next. BeginCheckGameVersion fetches and compares the
 * versions, ending in Wait_Download, Complete or Version_Error; BeginDownloadGameRes fetches or
 * resumes the zip, BeginUnZipFile unpacks it on a thread, and UpdateGameResVersion records the
 * result. The comparison must come first, because isIncrementalUpdate selects the URL, expected
 * MD5, sizes and final status. The settings store and the partial zip carry a download over
 * between runs, and the local version.xml tells the next comparison what is installed.
 */
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine.Logging;
using Engine.Net;
using Engine.Settings;
using Platform.Packages;

namespace Client.Framework;

/// <summary>
/// One resource set of the zip updater on its way through version check, comparison, resumable download, MD5
/// check and unpacking (see <see cref="VersionUpdateManager"/>, which drives it a frame at a time). Everything runs
/// on the main thread except <see cref="OnUnZipFile"/>, which runs on a background thread of its own and publishes
/// <see cref="currentUnzipBytes"/>, <see cref="currentUnzipPercent"/> and, last, once every file is closed,
/// <see cref="gameVersionStatus"/>, all three atomically. Names that go into paths must be single plain segments,
/// zip entries must stay inside the unpack folder, and folders are deleted only inside the cache root.
/// </summary>
public class GameResVersionInfo
{
    public const string Key_02 = "_DownloadLength";
    public const string Key_03 = "_BreakPointVersion";

    /// <summary>The request time-out of a package download, in seconds.</summary>
    public const float DownloadTimeoutSeconds = 40f;

    /// <summary>The most entries a package may hold (100,000).</summary>
    public const int MaxZipEntries = 100_000;

    /// <summary>The most bytes one unpacking pass may write (16 GiB).</summary>
    public const long MaxUnzipBytes = 16L << 30;

    /// <summary>
    /// The most taken in one read, which also sets how often progress moves: a full 64 KiB write
    /// buffer takes at least 32 reads.
    /// </summary>
    private const int UnzipBufferSize = 2048;

    /// <summary>
    /// The write buffer of an unpacking pass: the 2048-byte pieces are read one after another into it and written
    /// when it is full, so a file costs a few large writes instead of one system call per piece.
    /// </summary>
    private const int UnzipWriteBufferSize = 64 * 1024;

    public int gameID;
    public string downloadGameResUrl = "";
    public string serverVersionUrl = "";
    public VersionInfo? serverVersion;
    public string localVersionUrl = "";
    public VersionInfo? localVersion;
    public string downloadSavePath = "";
    public string unzipFilePath = "";
    public WebRequest? request;
    public string downloadLengthKey;
    public string breakPointVersionKey;
    /// <summary>
    /// Held as an int, as the percentage below is held as raw float bits, so that Volatile can read
    /// and write it whole. Go through the property, or the ordering between the unpack thread and
    /// the main thread is lost.
    /// </summary>
    private int _gameVersionStatus;
    public GameResType gameResType;
    public CompareResType compareResType;
    public bool isIncrementalUpdate;
    public Action<GameResVersionInfo>? GameResInfoCallBack;
    public long totalZipSize;
    /// <summary>
    /// Offset in the zip where the current request starts: the length of the kept partial file, or
    /// 0 for a fresh download.
    /// </summary>
    public long m_downloadStartedAt;
    /// <summary>
    /// Fraction from 0 to 1 of the whole zip, the resumed part included, whereas downloadedSize
    /// counts just the bytes of the current request.
    /// </summary>
    public float downloadedPercent;
    public float downloadedSize;
    private long _currentUnzipBytes;
    public long unzipFileTotalBytes;
    private int _currentUnzipPercentBits;
    private readonly string? _badName;
    private bool _headersSeen;

    public GameResVersionInfo(int gameID, Action<GameResVersionInfo>? callBack)
    {
        this.gameID = gameID;
        GameResInfoCallBack = callBack;
        isIncrementalUpdate = false;
        compareResType = GetCompareResType();
        var id = gameID.ToString(CultureInfo.InvariantCulture);
        // The game id leads both keys, so sets do not overwrite each other's resume record; set
        // 1001 uses "1001_DownloadLength".
        downloadLengthKey = id + Key_02;
        breakPointVersionKey = id + Key_03;
        _badName = BadPathName();
        // With a bad name the paths and URLs stay empty and no later step may be started;
        // BeginCheckGameVersion ends such a set as Version_Error without sending a request.
        if (_badName != null) return;
        serverVersionUrl = GetVersionFileUrl();
        localVersionUrl = GetLocalVersionUrl();
        downloadSavePath = GetDownloadSavePath();
        unzipFilePath = GetUnzipFilePath();
    }

    public GameVersionStatus gameVersionStatus
    {
        get => (GameVersionStatus)Volatile.Read(ref _gameVersionStatus);
        set => Volatile.Write(ref _gameVersionStatus, (int)value);
    }

    public long currentUnzipBytes
    {
        get => Interlocked.Read(ref _currentUnzipBytes);
        set => Interlocked.Exchange(ref _currentUnzipBytes, value);
    }

    public float currentUnzipPercent
    {
        get => BitConverter.Int32BitsToSingle(Volatile.Read(ref _currentUnzipPercentBits));
        set => Volatile.Write(ref _currentUnzipPercentBits, BitConverter.SingleToInt32Bits(value));
    }

    private static GameConfig Config => GameConfig.GetInstance();

    private static SettingsStore Store => SettingsStore.Default;

    /// <summary>The package tag the partial file must carry: "whole.incremental" or "whole.0".</summary>
    public string ExpectedPackageTag =>
        serverVersion == null ? ""
        : isIncrementalUpdate ? Text(serverVersion.wholePackageVersion) + "." + Text(serverVersion.incrementalVersion)
        : Text(serverVersion.wholePackageVersion) + ".0";

    public CompareResType GetCompareResType() => gameID switch
    {
        1 => CompareResType.Config,
        0 => CompareResType.Lobby,
        _ => CompareResType.Game,
    };

    // ---- version check and comparison ----

    public void BeginCheckGameVersion()
    {
        gameVersionStatus = GameVersionStatus.Compare_Version;
        if (_badName != null)
        {
            EngineLog.Error("version check of set " + Text(gameID) + ": " + _badName);
            gameVersionStatus = GameVersionStatus.Version_Error;
            VersionUpdateManager.GetInstance().CompareVersionFinished(this);
            return;
        }
        EngineLog.Info(serverVersionUrl);
        request = WebRequest.Get(serverVersionUrl);
        request.Send(OnVersionFileDone);
    }

    private void OnVersionFileDone(WebRequest done)
    {
        // Must be read before BeginCompareVersion, which takes null to mean that nothing is
        // installed.
        localVersion = ReadLocalVersion();
        if (done.IsSuccess)
        {
            serverVersion = GetVersionXMLFile(done.Text);
            if (serverVersion != null) BeginCompareVersion();
            else gameVersionStatus = GameVersionStatus.Version_Error;
        }
        else
        {
            EngineLog.Warning($"version file of set {Text(gameID)} not fetched: {done.ResponseCode} {done.Error}");
            gameVersionStatus = GameVersionStatus.Version_Error;
        }
        // Reached on success and failure alike, and after the status is set, so the manager is
        // told of a settled result.
        VersionUpdateManager.GetInstance().CompareVersionFinished(this);
        request = null;
    }

    /// <summary>The versions of a server "version.xml" text; null, with an error line, when it is invalid or incomplete.</summary>
    public VersionInfo? GetVersionXMLFile(string text)
    {
        var info = VersionInfo.Parse(text, out var error);
        if (info == null) EngineLog.Error("version.xml of set " + Text(gameID) + " is unusable: " + error);
        return info;
    }

    /// <summary>
    /// Returns null for a missing, overlong, unreadable or malformed file. None of these ends the
    /// check: the comparison answers null with a full download, which replaces the bad file in the
    /// end.
    /// </summary>
    private VersionInfo? ReadLocalVersion()
    {
        if (!File.Exists(localVersionUrl)) return null;
        string text;
        try
        {
            // Checked before loading the file: 65,536 characters at up to 4 bytes each in UTF-8
            // allow 262,144 bytes. VersionInfo.Parse then applies the exact limit in characters.
            if (new FileInfo(localVersionUrl).Length > VersionInfo.MaxXmlChars * 4L)
            {
                EngineLog.Warning("local version.xml '" + localVersionUrl + "' is too long; treated as no local version");
                return null;
            }
            text = File.ReadAllText(localVersionUrl);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("local version.xml '" + localVersionUrl + "' cannot be read: " + ex.Message);
            return null;
        }
        var info = VersionInfo.Parse(text, out var error);
        if (info == null) EngineLog.Warning("local version.xml '" + localVersionUrl + "' is unusable (" + error + "); treated as no local version");
        return info;
    }

    /// <summary>
    /// Needs a non-null serverVersion, and leaves the status at Wait_Download or Complete.
    /// </summary>
    public void BeginCompareVersion()
    {
        switch (compareResType)
        {
            case CompareResType.Config:
                OnCompareConfigVersion();
                break;
            case CompareResType.Lobby:
                OnCompareLobbyVersion();
                break;
            default:
                OnCompareGameVersion();
                break;
        }
        if (gameVersionStatus == GameVersionStatus.Wait_Download) totalZipSize = DownloadSize();
    }

    public void OnCompareConfigVersion() => CompareByPackageVersions(unzipFilePath + Config.gameConfig.ToLowerInvariant() + "/");

    public void OnCompareGameVersion() => CompareByPackageVersions(unzipFilePath + Text(gameID) + "/");

    /// <summary>
    /// Compares the full version first and the incremental version only when the full ones are
    /// equal. With the server at 5.4, a local 5.2 takes the incremental package, 5.4 or 6.0 is
    /// complete, and 4.9 loses its folder and takes the full package.
    /// </summary>
    private void CompareByPackageVersions(string setFolder)
    {
        gameResType = GameResType.Game;
        var local = localVersion;
        var server = serverVersion!;
        if (local == null) WaitFor(false);
        else if (local.wholePackageVersion > server.wholePackageVersion) gameVersionStatus = GameVersionStatus.Complete;
        else if (local.wholePackageVersion == server.wholePackageVersion)
        {
            if (local.incrementalVersion < server.incrementalVersion) WaitFor(true);
            else gameVersionStatus = GameVersionStatus.Complete;
        }
        else
        {
            // Files of the older full package would otherwise stay beside the new ones, since
            // unpacking only adds and overwrites. The set's local version.xml lies in this folder
            // too, so if the download never finishes, the next check finds no local version and
            // asks for the full package again.
            DeleteInsideCacheRoot(setFolder);
            WaitFor(false);
        }
    }

    public void OnCompareLobbyVersion()
    {
        var local = localVersion;
        var server = serverVersion!;
        if (local == null)
        {
            gameResType = GameResType.Game;
            WaitFor(false);
            return;
        }
        gameResType = GameResType.Apk;
        // A newer app version outranks the package versions, which are not compared in this case;
        // the Apk type also makes WriteVersionXmlFile record package versions of 0.
        if (server.appVersion > local.appVersion)
        {
            gameVersionStatus = GameVersionStatus.Wait_Download;
            return;
        }
        // Complete and Game are the defaults that the early returns below leave in place; WaitFor
        // overrides the status when a package is needed.
        gameVersionStatus = GameVersionStatus.Complete;
        gameResType = GameResType.Game;
        if (local.wholePackageVersion > server.wholePackageVersion) return;
        // Unlike the other sets, the lobby also compares MD5s, so a package republished under the
        // same version number is noticed. A changed full package falls through to the deletion
        // below, even at equal versions.
        if (local.wholePackageVersion == server.wholePackageVersion && string.Equals(local.zipWholeFileMD5, server.zipWholeFileMD5, StringComparison.Ordinal))
        {
            // With equal full packages, a higher server incremental version, or the same one with
            // another MD5, fetches the incremental package; a lower one leaves the set complete.
            if (server.incrementalVersion > local.incrementalVersion) WaitFor(true);
            else if (server.incrementalVersion == local.incrementalVersion && !string.Equals(local.zipIncrementalMD5, server.zipIncrementalMD5, StringComparison.Ordinal))
                WaitFor(true);
            return;
        }
        DeleteInsideCacheRoot(unzipFilePath + Config.resCdnDirName.ToLowerInvariant());
        WaitFor(false);
    }

    private void WaitFor(bool incremental)
    {
        isIncrementalUpdate = incremental;
        gameVersionStatus = GameVersionStatus.Wait_Download;
    }

    private long DownloadSize()
    {
        var server = serverVersion!;
        if (isIncrementalUpdate) return server.zipIncrementalFileZipSize;
        // A full package is followed by the incremental one when the server has any, so both
        // count. Zip sizes of 100 MB and 20 MB give 120 MB at incremental version 3, but 100 MB at
        // version 0.
        return server.zipWholeFileZipSize + (server.incrementalVersion > 0 ? server.zipIncrementalFileZipSize : 0);
    }

    // ---- download ----

    public void BeginDownloadGameRes()
    {
        // Built here and not in the constructor, because the file name depends on
        // isIncrementalUpdate, which the comparison decides.
        downloadGameResUrl = GetDownloadGameResUrl();
        var fetch = BeginCheckBreakpointResume();
        downloadedSize = 0;
        downloadedPercent = 0;
        if (!fetch)
        {
            gameVersionStatus = GameVersionStatus.Downloaded;
            return;
        }
        EngineLog.Info("zhix " + downloadGameResUrl);
        // Captured now and handed to the header callback, so the stored tag names the package this
        // request was sent for.
        var tag = ExpectedPackageTag;
        _headersSeen = false;
        request = WebRequest.Get(downloadGameResUrl)
            .SetKeepAlive(false)
            .SetRange(m_downloadStartedAt)
            .DownloadTo(downloadSavePath)
            .HashDownload(HashAlgorithmName.MD5)
            .OnHeaders((r, head) => OnHeaders(r, head, tag));
        request.TimeoutSeconds = DownloadTimeoutSeconds;
        // Set before Send, so that it cannot overwrite the status OnDownloadDone leaves.
        gameVersionStatus = GameVersionStatus.Downloading;
        request.Send(OnDownloadDone);
    }

    /// <summary>Decides where the download starts; false when the zip file is already complete.</summary>
    public bool BeginCheckBreakpointResume()
    {
        var expected = ExpectedPackageTag;
        // Full and incremental zips share one save path, so the stored tag alone tells which
        // package a partial file belongs to. A leftover tagged "5.0" is thrown away when "5.3" is
        // expected, because appending to it would mix two packages.
        if (!Store.HasKey(breakPointVersionKey) || Store.GetString(breakPointVersionKey) != expected) return StartOver();
        // Without the file its record is worthless. Deleting the keys makes the stored total 0, so
        // both tests below fail and the download starts over.
        if (!File.Exists(downloadSavePath)) DeleteKeys();
        var length = File.Exists(downloadSavePath) ? new FileInfo(downloadSavePath).Length : 0;
        var total = StoredTotal();
        // With a stored total of 1000, a file of 400 bytes resumes at 400, one of 1000 needs no
        // request, and one of 1200 starts over. An unknown total reads as 0 and also starts over.
        if (length < total)
        {
            m_downloadStartedAt = length;
            return true;
        }
        if (length == total && length > 0) return false;
        return StartOver();
    }

    private bool StartOver()
    {
        m_downloadStartedAt = 0;
        DeleteZip();
        DeleteKeys();
        return true;
    }

    private void OnHeaders(WebRequest r, WebResponseHead head, string tag)
    {
        // A request announces its headers once, before any body byte is counted on this thread; a second
        // announcement would mean a second answer after data, which cannot be appended safely.
        if (r != request || _headersSeen)
        {
            r.Abort();
            return;
        }
        _headersSeen = true;
        // An error answer leaves the stored total and tag as they were, so the partial file can
        // still be resumed later.
        if (head.Status is < 200 or > 299) return;
        long? total;
        // A 206 answer carries only the rest of the file, so the full size comes from its
        // Content-Range; its Content-Length would be too small by the part already on disk.
        if (head.Status == 206) total = head.ContentRangeTotal;
        else
        {
            // A whole answer to a resume replaces the partial file: the count starts again from 0.
            m_downloadStartedAt = 0;
            total = head.ContentLength;
        }
        // Saved as soon as the headers arrive, not at the end, so a download cut off midway, even
        // by the app closing, leaves what BeginCheckBreakpointResume needs.
        if (total is { } t) Store.SetString(downloadLengthKey, Text(t));
        Store.SetString(breakPointVersionKey, tag);
        Store.Save();
    }

    /// <summary>Brings <see cref="downloadedSize"/> and <see cref="downloadedPercent"/> up to date with the request in flight.</summary>
    public void RefreshDownloadProgress()
    {
        if (request == null || gameVersionStatus != GameVersionStatus.Downloading) return;
        var received = request.DownloadedBytes;
        downloadedSize = received;
        var total = StoredTotal();
        // Started at 400 with 300 bytes received of 1000, this gives 0.7. An unknown total gives 0
        // instead of a division by zero.
        downloadedPercent = total > 0 ? Math.Clamp((float)((double)(m_downloadStartedAt + received) / total), 0f, 1f) : 0f;
    }

    private void OnDownloadDone(WebRequest done)
    {
        if (done.IsSuccess)
        {
            // Takes the finished request as its argument and does not test the status, so the last
            // figures are in place before the callback reads them.
            RefreshFinalProgress(done);
            // Called before the MD5 check, while the status is still Downloading; a callback must
            // not take it as a sign that the package is good.
            GameResInfoCallBack?.Invoke(this);
            // The request hashed the zip file while writing it (the part kept from before a resume included).
            var md5 = done.DownloadHash ?? FileManager.GetFileMd5ByStream(downloadSavePath);
            var expected = isIncrementalUpdate ? serverVersion!.zipIncrementalMD5 : serverVersion!.zipWholeFileMD5;
            // The comparison is case-sensitive, so the MD5 in version.xml must use the same letter
            // case as the computed one.
            if (string.Equals(md5, expected, StringComparison.Ordinal)) gameVersionStatus = GameVersionStatus.Downloaded;
            else
            {
                EngineLog.Error($"package of set {Text(gameID)} has MD5 {md5}, not {expected}; deleted");
                gameVersionStatus = GameVersionStatus.Download_Error;
                // The file has its full length, so if it were kept the next attempt would count it
                // as complete and unpack it. An interrupted download, by contrast, keeps file and
                // keys for a resume.
                DeleteZip();
                DeleteKeys();
            }
        }
        else
        {
            EngineLog.Warning($"package download of set {Text(gameID)} interrupted: {done.ResponseCode} {done.Error}");
            gameVersionStatus = GameVersionStatus.Download_Interrupted;
        }
        request = null;
    }

    private void RefreshFinalProgress(WebRequest done)
    {
        downloadedSize = done.DownloadedBytes;
        var total = StoredTotal();
        downloadedPercent = total > 0 ? Math.Clamp((float)((double)(m_downloadStartedAt + done.DownloadedBytes) / total), 0f, 1f) : 0f;
    }

    // ---- unpacking ----

    public void BeginUnZipFile()
    {
        EngineLog.Info("解压");
        unzipFileTotalBytes = isIncrementalUpdate ? serverVersion!.zipIncrementalFileSize : serverVersion!.zipWholeFileSize;
        // Totals and counters are reset before the status becomes Unzip, so a reader that sees
        // Unzip does not get figures of an earlier pass. The thread starts last, or the status set
        // here could overwrite its result.
        currentUnzipBytes = 0;
        currentUnzipPercent = 0;
        gameVersionStatus = GameVersionStatus.Unzip;
        new Thread(OnUnZipFile) { IsBackground = true, Name = "zip unpack " + Text(gameID) }.Start();
    }

    /// <summary>Unpacks the zip file into the unpack folder; worker thread. Publishes the final status last.</summary>
    public void OnUnZipFile()
    {
        GameVersionStatus result;
        try
        {
            Unpack();
            EngineLog.Info("执行成功");
            // Complete_Whole marks that only the full package is in place; an incremental one may
            // still have to follow.
            result = isIncrementalUpdate ? GameVersionStatus.Complete : GameVersionStatus.Complete_Whole;
        }
        catch (Exception ex)
        {
            // The worker's top level: every failure ends the pass as Unzip_Error with its line; none escapes the thread.
            Log.Info("UnzipError :" + ex.Message);
            result = GameVersionStatus.Unzip_Error;
        }
        gameVersionStatus = result;
    }

    private void Unpack()
    {
        var root = Path.GetFullPath(unzipFilePath);
        // The closing separator makes the prefix tests below exact: without it a sibling such as
        // "android2" would pass as lying inside "android".
        if (!root.EndsWith(Path.DirectorySeparatorChar)) root += Path.DirectorySeparatorChar;
        var buffer = new byte[UnzipWriteBufferSize];
        long written = 0;
        var total = unzipFileTotalBytes;
        using var file = new FileStream(downloadSavePath, FileMode.Open, FileAccess.Read, FileShare.Read, 64 * 1024);
        // The encoding applies to entry names that the archive does not flag as UTF-8.
        using var zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: false, entryNameEncoding: Gbk);
        if (zip.Entries.Count > MaxZipEntries) throw new InvalidDataException($"the package holds more than {MaxZipEntries} entries");
        foreach (var entry in zip.Entries)
        {
            var name = NormaliseName(entry.FullName);
            var slash = name.LastIndexOf('/');
            var fileName = name[(slash + 1)..];
            // Folder entries end in "/" and so have no file name. They are skipped, and folders
            // are made as their files need them, so an empty folder in the zip is not created.
            if (name.Length == 0 || fileName.Length == 0) continue;
            var folder = slash < 0 ? "" : name[..slash];
            // Sends both packages to the same folder: "1001_full/a/x.bin" and
            // "1001_incremental/a/x.bin" both become "1001/a/x.bin", so the incremental file
            // replaces the full one. The file name itself keeps such suffixes.
            folder = folder.Replace("_full", "", StringComparison.Ordinal).Replace("_incremental", "", StringComparison.Ordinal);
            if (Path.IsPathRooted(name) || name.StartsWith('/'))
                throw new InvalidDataException($"entry '{entry.FullName}' is an absolute path");
            var targetFolder = Path.GetFullPath(Path.Combine(root, folder));
            var target = Path.GetFullPath(Path.Combine(targetFolder, fileName));
            // GetFullPath has resolved any ".." by now, so the test sees the real destination. It
            // must stay ahead of CreateDirectory, or a folder could be made outside before the
            // entry is refused.
            if (!target.StartsWith(root, StringComparison.Ordinal) || !(targetFolder + Path.DirectorySeparatorChar).StartsWith(root, StringComparison.Ordinal))
                throw new InvalidDataException($"entry '{entry.FullName}' lies outside the unpack folder");
            Directory.CreateDirectory(targetFolder);
            using var input = entry.Open();
            // Create empties an existing file, so a shorter new version leaves no old tail. Buffer
            // size 0 turns off the stream's own buffering, as the loop already gathers large
            // writes.
            using var output = new FileStream(target, FileMode.Create, FileAccess.Write, FileShare.None, 0);
            var filled = 0;
            int n;
            // The second limit keeps a read inside the buffer: with 65,000 bytes filled, at most
            // 536 are asked for. The buffer is emptied when full, so the count is never 0, which
            // would look like the end of the entry.
            while ((n = input.Read(buffer, filled, Math.Min(UnzipBufferSize, UnzipWriteBufferSize - filled))) > 0)
            {
                // Counts bytes really unpacked, over all entries together, and stops before the
                // excess is written, so the limit does not depend on the sizes the archive states.
                written += n;
                if (written > MaxUnzipBytes) throw new InvalidDataException($"the package unpacks to more than {MaxUnzipBytes} bytes");
                filled += n;
                if (filled == UnzipWriteBufferSize)
                {
                    output.Write(buffer, 0, filled);
                    filled = 0;
                }
                currentUnzipBytes = written;
                // The total comes from version.xml and may be too small, hence the cap at 1; a
                // total of 0 keeps the figure at 0.
                currentUnzipPercent = total > 0 ? Math.Min(1f, (float)((double)written / total)) : 0f;
            }
            // Writes what is left after the last full buffer; for an empty entry that is 0 bytes,
            // and the file still exists.
            output.Write(buffer, 0, filled);
        }
    }

    private static string NormaliseName(string name)
    {
        // Backslashes go first, so that mixed separators also collapse. The loop repeats because
        // one pass turns "a////b" only into "a//b". Lower case matches the lower-case folders the
        // local paths are built with.
        name = name.Replace('\\', '/');
        while (name.Contains("//", StringComparison.Ordinal)) name = name.Replace("//", "/", StringComparison.Ordinal);
        return name.ToLowerInvariant();
    }

    private static Encoding Gbk
    {
        get
        {
            // Code page 936 is not among the encodings .NET offers by itself, so the provider must
            // be registered before GetEncoding.
            Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
            return Encoding.GetEncoding(936);
        }
    }

    // ---- finishing ----

    public void UpdateGameResVersion()
    {
        // The version file is written last: if the app stops before that, the old version still
        // stands and the next check asks for the package again.
        DeleteKeys();
        DeleteZip();
        WriteVersionXmlFile();
    }

    /// <summary>Writes the local "version.xml" from the server's values (through a temporary file, so it is never half-written).</summary>
    public void WriteVersionXmlFile()
    {
        var server = serverVersion;
        if (server == null) return;
        var apk = gameResType == GameResType.Apk;
        var whole = apk ? 0 : server.wholePackageVersion;
        // A full package records incremental version 0. With the server at 5.3 the file then says
        // 5.0, the next comparison finds 0 below 3 and asks for the incremental package, and that
        // pass records 5.3.
        var incremental = apk || !isIncrementalUpdate ? 0 : server.incrementalVersion;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(localVersionUrl)!);
            var temp = localVersionUrl + ".tmp";
            File.WriteAllText(temp, server.ToXml(whole, incremental), new UTF8Encoding(false));
            File.Move(temp, localVersionUrl, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("local version.xml '" + localVersionUrl + "' cannot be written: " + ex.Message);
        }
    }

    public void DeleteKeys()
    {
        Store.DeleteKey(downloadLengthKey);
        Store.DeleteKey(breakPointVersionKey);
        Store.Save();
    }

    public void DeleteZip()
    {
        if (File.Exists(downloadSavePath)) FileManager.DeleteFile(downloadSavePath);
    }

    /// <summary>
    /// Accepts digits only; a missing, signed or overflowing value counts as 0, which callers treat
    /// as an unknown size.
    /// </summary>
    private long StoredTotal() =>
        long.TryParse(Store.GetString(downloadLengthKey), NumberStyles.None, CultureInfo.InvariantCulture, out var total) ? total : 0;

    /// <summary>Deletes a folder with its contents, only when it lies inside the cache root.</summary>
    private static void DeleteInsideCacheRoot(string folder)
    {
        var root = Path.GetFullPath(PathDefine.AppPersistentDataPathPath());
        // The full path resolves ".." before the test, and trimming the closing separator lets the
        // length test refuse the cache root itself.
        var full = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar);
        if (!full.StartsWith(root, StringComparison.Ordinal) || full.Length <= root.TrimEnd(Path.DirectorySeparatorChar).Length)
        {
            EngineLog.Error("refusing to delete '" + folder + "': not inside the cache root");
            return;
        }
        if (Directory.Exists(full)) FileManager.DeleteDirectory(full);
    }

    // ---- paths ----

    private string VersionBase() =>
        Config.resCdnUrl + "/GameAssetBundle/" + Text(Config.clientApkVersion) + "/Android/";

    private static string Lower(string text) => text.ToLowerInvariant();

    public string GetVersionFileUrl() => VersionBase() + gameID switch
    {
        1 => Lower(Config.resCdnDirName) + "/version.xml",
        0 => Lower(Config.resCdnDirName) + "/" + Config.resFVersion + "/" + Config.resIVersion + "/version.xml",
        _ => Text(gameID) + "/version.xml",
    };

    public string GetLocalVersionUrl()
    {
        var folder = gameID switch
        {
            1 => Config.gameConfig,
            0 => Config.resCdnDirName,
            _ => Text(gameID),
        };
        // Only the part below the cache root is put in lower case, because the root is a given
        // path whose case may matter.
        return FileManager.ReplacePathSymbol(PathDefine.AppPersistentDataPathPath() + ("Android/" + folder + "/version.xml").ToLowerInvariant());
    }

    public string GetDownloadGameResUrl()
    {
        var suffix = isIncrementalUpdate ? "_incremental.zip" : "_full.zip";
        var dir = Lower(Config.resCdnDirName);
        return VersionBase() + gameID switch
        {
            1 => Lower(Config.gameConfig) + "/" + dir + suffix,
            0 when isIncrementalUpdate => dir + "/" + Config.resFVersion + "/" + Config.resIVersion + "/" + dir + suffix,
            0 => dir + "/" + Config.resFVersion + "/" + dir + suffix,
            _ => Text(gameID) + "/" + Text(gameID) + suffix,
        };
    }

    public string GetDownloadSavePath()
    {
        var name = gameID switch
        {
            0 => Lower(Config.resCdnDirName),
            1 => Lower(Config.gameConfig),
            _ => Text(gameID),
        };
        // For example "1001/1001.zip" below the download folder, whichever of the two packages is
        // fetched.
        return PathDefine.AppGameResDownloadPath() + (name + "/" + name + ".zip").ToLowerInvariant();
    }

    public string GetUnzipFilePath() => PathDefine.AppPersistentDataPathPath() + "android/";

    /// <summary>Why a configured name cannot go into this set's paths, or null when all are plain single segments.</summary>
    private string? BadPathName()
    {
        // Checks just the names this set puts into paths. Other sets use only their numeric id, so
        // their list is empty and the result is null.
        var c = Config;
        var names = gameID switch
        {
            0 => new[] { ("resCdnDirName", c.resCdnDirName), ("resFVersion", c.resFVersion), ("resIVersion", c.resIVersion) },
            1 => new[] { ("resCdnDirName", c.resCdnDirName), ("gameConfig", c.gameConfig) },
            _ => Array.Empty<(string, string)>(),
        };
        foreach (var (key, value) in names)
            if (!PackageManifest.IsPlainFileName(value)) return $"{key} '{LogText.Cut(value ?? "")}' is not a plain name";
        return null;
    }

    private static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
