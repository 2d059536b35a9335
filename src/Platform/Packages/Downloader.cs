using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using Engine.Logging;

namespace Platform.Packages;

/// <summary>
/// Fetches missing bundles of a package into its download cache. At most <see cref="MaxParallel"/> files at once;
/// each file gets <see cref="RetriesPerFile"/> rounds, a round trying the main URL and then the fallback. A file is
/// streamed to "name.part", checked for size and SHA-256, then moved into the cache in one step, so the cache never
/// holds a partial or unchecked file. Beside a part that an attempt leaves behind (cut, timed out, failed or
/// cancelled) lies the validator of the answer that started it ("name.part.validator": its strong ETag, else its
/// Last-Modified; a part completed in one attempt never writes one); a later attempt resumes with
/// "Range: bytes=&lt;part length&gt;-" and, when it has a validator, "If-Range", so a file that changed on the host
/// comes back whole (200) and the part starts again instead of being spliced from old and new bytes; a 206 under
/// another validator (a host that ignores If-Range) fails that attempt and the part starts again. Bundle requests
/// accept no content coding ("Accept-Encoding: identity"); an answer coded anyway is a failed attempt naming the coding.
/// An attempt that receives nothing for <see cref="IdleTimeout"/> (no answer, or a body that stops) is given up
/// and counts as a failed attempt; its part stays for the next attempt to resume.
/// Two downloaders never write the same file at once: the second waits for the first's transfer; a part another
/// process holds is waited for (every <see cref="LockPollInterval"/>, up to <see cref="LockTimeout"/>), and a file
/// that another process completed meanwhile counts as fetched.
/// Outside input has limits: a file listed above <see cref="MaxFileBytes"/> (512 MiB) fails without a request, and
/// before each attempt the cache's disk must have the file's remaining bytes plus <see cref="DiskMargin"/> (16 MiB)
/// free, else the file fails with "not enough disk space"; a disk that fills during a transfer fails the file the
/// same way. Such a failure removes the file's part (other final failures keep it for the next run to resume). Any
/// exception of one file's transfer is that file's error; the other files go on.
/// <see cref="CurrentBytes"/> counts the bytes of this download's files that are on disk: parts found at
/// <see cref="Begin"/> are counted before the first progress report, bytes of a failed attempt stay counted while
/// their part stays, and bytes go out again only when a part is dropped or starts again.
/// Every failed attempt is logged as a warning (file, URL, status or error, attempt number) and a file's final
/// failure as an error, each once, on the main thread.
/// Transfers run on worker threads; <see cref="OnError"/> (a file finally failed), <see cref="OnProgress"/> and the
/// log lines come on the main thread, from the package system's frame tick.
/// </summary>
public sealed class Downloader : PackageOperation
{
    private const int BufferSize = 81920;

    /// <summary>Longest validator kept beside a part; a longer one is not kept and the part resumes without If-Range.</summary>
    private const int MaxValidatorLength = 512;
    private static readonly ConcurrentDictionary<string, Task<string?>> InFlight = new(StringComparer.Ordinal);

    private readonly Package _package;
    private readonly List<ManifestBundle> _files;
    private readonly ConcurrentQueue<(string File, string Error)> _errors = new();
    private readonly ConcurrentQueue<string> _attemptWarnings = new();
    private readonly long[] _credited;
    private readonly CancellationTokenSource _cancel = new();
    private Task<string?>? _run;
    private long _currentBytes;
    private int _currentCount;
    private long _reportedBytes = -1;
    private int _reportedCount = -1;

    internal Downloader(Package package, List<ManifestBundle> files, int maxParallel, int retriesPerFile)
    {
        _package = package;
        _files = files;
        MaxParallel = Math.Max(1, maxParallel);
        RetriesPerFile = Math.Max(1, retriesPerFile);
        TotalCount = files.Count;
        TotalBytes = files.Sum(f => f.Size);
        _credited = new long[files.Count];
    }

    /// <summary>The largest file a manifest may list for download: 512 MiB.</summary>
    public const long MaxFileBytes = 512L * 1024 * 1024;

    /// <summary>Free space left on the cache's disk beyond a file's remaining bytes: 16 MiB.</summary>
    public const long DiskMargin = 16L * 1024 * 1024;

    /// <summary>Free bytes on the disk holding a folder (negative when unknown); the real disk unless replaced.</summary>
    public Func<string, long> FreeSpace { get; set; } = DiskFreeSpace;

    /// <summary>Pause between looks at a part another process holds; set before <see cref="Begin"/>.</summary>
    public TimeSpan LockPollInterval { get; set; } = TimeSpan.FromMilliseconds(250);

    /// <summary>Longest wait for a part another process holds before the attempt goes ahead (and fails).</summary>
    public TimeSpan LockTimeout { get; set; } = TimeSpan.FromSeconds(60);

    public int MaxParallel { get; }

    public int RetriesPerFile { get; }

    /// <summary>Longest wait for the host's answer or for the next piece of a body; set before <see cref="Begin"/>.</summary>
    public TimeSpan IdleTimeout { get; set; } = DefaultIdleTimeout;

    public static readonly TimeSpan DefaultIdleTimeout = TimeSpan.FromSeconds(30);

    public int TotalCount { get; }

    /// <summary>Attempts a file gets at most: each round tries the main and the fallback URL.</summary>
    public int AttemptsPerFile => RetriesPerFile * 2;

    public long TotalBytes { get; }

    public int CurrentCount => Volatile.Read(ref _currentCount);

    public long CurrentBytes => Interlocked.Read(ref _currentBytes);

    public IReadOnlyList<ManifestBundle> Files => _files;

    /// <summary>(file name, error): a file that failed every attempt.</summary>
    public Action<string, string>? OnError { get; set; }

    /// <summary>(total count, current count, total bytes, current bytes), whenever they changed since the last frame.</summary>
    public Action<int, int, long, long>? OnProgress { get; set; }

    /// <summary>Starts the transfers; a downloader with nothing to fetch succeeds on the next frame.</summary>
    public void Begin() => Start();

    /// <summary>Stops the transfers; parts already written stay for the next run to resume.</summary>
    public void Cancel() => Abort();

    private protected override void OnStart()
    {
        if (_files.Count == 0)
        {
            Finish(null);
            return;
        }
        var remote = _package.Remote;
        if (remote == null)
        {
            Finish("package " + _package.Name + " has no remote services");
            return;
        }
        CountParts();
        _run = Task.Run(() => RunAll(remote));
    }

    /// <summary>Counts the parts already on disk, so the first progress report holds them and the speed shown is wire bytes only.</summary>
    private void CountParts()
    {
        for (var i = 0; i < _files.Count; i++)
        {
            var part = new FileInfo(_package.CachePathOf(_files[i]) + ".part");
            if (part.Exists && part.Length < _files[i].Size) Credit(i, part.Length);
        }
    }

    private protected override void OnUpdate()
    {
        Report();
        // Completion is read before the counters, so the frame that finishes has already reported the final ones.
        var done = _run != null && _run.IsCompleted;
        var bytes = CurrentBytes;
        var count = CurrentCount;
        if (bytes != _reportedBytes || count != _reportedCount)
        {
            _reportedBytes = bytes;
            _reportedCount = count;
            Progress = TotalBytes > 0 ? (float)((double)bytes / TotalBytes) : 1f;
            OnProgress?.Invoke(TotalCount, count, TotalBytes, bytes);
        }
        if (!done) return;
        Report();
        Finish(_run!.IsCompletedSuccessfully ? _run.Result : _run.Exception?.GetBaseException().Message ?? "cancelled");
    }

    private protected override void OnAbort() => _cancel.Cancel();

    private protected override Task? BackgroundWork => _run;

    /// <summary>Writes the queued attempt warnings, then each final failure (logged, then handed to <see cref="OnError"/>).</summary>
    private void Report()
    {
        while (_attemptWarnings.TryDequeue(out var line)) EngineLog.Warning(line);
        while (_errors.TryDequeue(out var e))
        {
            EngineLog.Error($"download of {e.File} failed after {AttemptsPerFile} attempts: {e.Error}");
            OnError?.Invoke(e.File, e.Error);
        }
    }

    /// <summary>Sets how many bytes of file <paramref name="index"/> count in <see cref="CurrentBytes"/>; only that file's transfer calls it.</summary>
    private void Credit(int index, long bytes)
    {
        var delta = bytes - _credited[index];
        if (delta == 0) return;
        _credited[index] = bytes;
        Interlocked.Add(ref _currentBytes, delta);
    }

    /// <summary>Deletes a part and its validator; its bytes leave the progress.</summary>
    private void DropPart(int index, string part)
    {
        File.Delete(part);
        File.Delete(ValidatorPathOf(part));
        Credit(index, 0);
    }

    private static string ValidatorPathOf(string part) => part + ".validator";

    /// <summary>The validator stored beside a part, or null when there is none or it is not one this downloader wrote.</summary>
    private static string? ReadValidator(string part)
    {
        var path = ValidatorPathOf(part);
        var info = new FileInfo(path);
        if (!info.Exists || info.Length > MaxValidatorLength) return null;
        var text = File.ReadAllText(path).Trim();
        return text.Length == 0 || text.Any(char.IsControl) ? null : text;
    }

    /// <summary>
    /// Why a 206 answer is a range of another version of the file than the part holds (a host that honours Range
    /// but not If-Range), or null: its strong ETag differs from the part's, or its Last-Modified is later.
    /// </summary>
    private static string? StaleRange(string? validator, HttpResponseMessage response)
    {
        if (validator == null) return null;
        if (validator.StartsWith('"'))
        {
            var etag = response.Headers.ETag;
            return etag is { IsWeak: false } && etag.Tag != validator
                ? $"answered a range of another version (ETag {LogText.Quote(etag.Tag, 80)}, the part has {validator})"
                : null;
        }
        var modified = response.Content.Headers.LastModified;
        return DateTimeOffset.TryParse(validator, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AssumeUniversal, out var since)
               && modified > since
            ? $"answered a range of a file modified {modified.Value:R}, after the part's {validator}"
            : null;
    }

    /// <summary>The validator of the answer that starts a part: its strong ETag, else its Last-Modified; null when it has neither or it cannot be kept.</summary>
    private static string? ValidatorOf(HttpResponseMessage response)
    {
        var etag = response.Headers.ETag;
        var validator = etag is { IsWeak: false } ? etag.Tag : response.Content.Headers.LastModified?.ToString("R");
        return validator == null || validator.Length > MaxValidatorLength || validator.Any(char.IsControl) ? null : validator;
    }

    /// <summary>
    /// Stores the validator beside a part this attempt started and leaves behind. A validator that cannot be written
    /// is a warning: the part then resumes without If-Range, and a splice of two versions still fails the hash check.
    /// </summary>
    private void KeepValidator(ManifestBundle file, string part, string validator)
    {
        try
        {
            if (File.Exists(part)) File.WriteAllText(ValidatorPathOf(part), validator);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _attemptWarnings.Enqueue($"download of {file.FileName}: the validator of its part cannot be stored: {ex.Message}");
        }
    }
    private async Task<string?> RunAll(IRemoteUrls remote)
    {
        using var gate = new SemaphoreSlim(MaxParallel);
        var failed = 0;
        string? firstError = null;
        var tasks = _files.Select(async (file, index) =>
        {
            await gate.WaitAsync(_cancel.Token).ConfigureAwait(false);
            try
            {
                string? error;
                try
                {
                    error = await Shared(file, index, remote).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
                {
                    throw;
                }
                catch (Exception ex)
                {
                    // Whatever went wrong with this file is its error; the other transfers go on.
                    error = ex.GetType().Name + ": " + ex.Message;
                }
                if (error == null)
                {
                    Interlocked.Increment(ref _currentCount);
                    return;
                }
                Interlocked.Increment(ref failed);
                Interlocked.CompareExchange(ref firstError, file.FileName + ": " + error, null);
                _errors.Enqueue((file.FileName, error));
            }
            finally
            {
                gate.Release();
            }
        }).ToArray();
        try
        {
            await Task.WhenAll(tasks).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return "download cancelled";
        }
        return failed == 0 ? null : $"{failed} of {TotalCount} files failed; first: {firstError}";
    }

    /// <summary>
    /// One transfer per cache file at a time, whichever downloader asks. A transfer of another downloader that
    /// failed or was cancelled is waited for, then this one fetches the file itself.
    /// </summary>
    private async Task<string?> Shared(ManifestBundle file, int index, IRemoteUrls remote)
    {
        var target = _package.CachePathOf(file);
        var mine = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        while (true)
        {
            var running = InFlight.GetOrAdd(target, mine.Task);
            if (ReferenceEquals(running, mine.Task)) break;
            if (await running.ConfigureAwait(false) == null)
            {
                Credit(index, file.Size);
                return null;
            }
            _cancel.Token.ThrowIfCancellationRequested();
            if (InFlight.TryUpdate(target, mine.Task, running)) break;
        }
        try
        {
            string? error = null;
            if (!File.Exists(target) || new FileInfo(target).Length != file.Size) error = await Fetch(file, index, remote, target).ConfigureAwait(false);
            if (error == null) Credit(index, file.Size);
            mine.SetResult(error);
            return error;
        }
        catch (Exception ex)
        {
            mine.SetResult(ex.Message);
            throw;
        }
        finally
        {
            InFlight.TryRemove(new KeyValuePair<string, Task<string?>>(target, mine.Task));
        }
    }

    private async Task<string?> Fetch(ManifestBundle file, int index, IRemoteUrls remote, string target)
    {
        if (file.Size > MaxFileBytes) return $"listed size of {file.Size} bytes is above the {MaxFileBytes}-byte limit for one file";
        var part = target + ".part";
        var error = "no attempt";
        var attempt = 0;
        for (var round = 0; round < RetriesPerFile; round++)
        {
            foreach (var url in new[] { remote.MainUrl(file.FileName), remote.FallbackUrl(file.FileName) })
            {
                _cancel.Token.ThrowIfCancellationRequested();
                if (await WaitWhileLocked(file, target, part).ConfigureAwait(false) || IsComplete(target, file)) return null;
                var shortage = CheckSpace(file, target, part);
                if (shortage != null)
                {
                    DropPart(index, part);
                    return shortage;
                }
                var failure = await TryOnce(url, file, index, target).ConfigureAwait(false);
                if (failure == null || IsComplete(target, file)) return null;
                error = failure;
                _attemptWarnings.Enqueue($"download of {file.FileName} failed (attempt {++attempt} of {AttemptsPerFile}): {failure}");
            }
        }
        return error;
    }

    /// <summary>True when the cache holds the file whole (another downloader or process put it there).</summary>
    private static bool IsComplete(string target, ManifestBundle file)
    {
        var info = new FileInfo(target);
        return info.Exists && info.Length == file.Size;
    }

    /// <summary>"not enough disk space ..." when the disk cannot take the rest of the file and the margin, else null.</summary>
    private string? CheckSpace(ManifestBundle file, string target, string part)
    {
        var have = File.Exists(part) ? new FileInfo(part).Length : 0;
        var need = Math.Max(0, file.Size - have) + DiskMargin;
        var folder = Path.GetDirectoryName(target)!;
        var free = FreeSpace(folder);
        return free >= 0 && free < need
            ? $"not enough disk space: {need} bytes needed ({file.Size - have} of the file and a {DiskMargin}-byte margin), {free} free in '{folder}'"
            : null;
    }

    private static long DiskFreeSpace(string folder)
    {
        try
        {
            return new DriveInfo(folder).AvailableFreeSpace;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return -1;
        }
    }

    /// <summary>
    /// Waits while another process holds the file's part; true when the file turned up complete meanwhile. The wait
    /// is said once as an attempt warning.
    /// </summary>
    private async Task<bool> WaitWhileLocked(ManifestBundle file, string target, string part)
    {
        var waited = TimeSpan.Zero;
        var said = false;
        while (IsLocked(part))
        {
            if (!said)
            {
                _attemptWarnings.Enqueue($"download of {file.FileName} waits: its part is in use by another process");
                said = true;
            }
            if (waited >= LockTimeout) return false;
            await Task.Delay(LockPollInterval, _cancel.Token).ConfigureAwait(false);
            waited += LockPollInterval;
            if (IsComplete(target, file)) return true;
        }
        return false;
    }

    /// <summary>True when the part exists and another holder keeps it open exclusively.</summary>
    private static bool IsLocked(string part)
    {
        if (!File.Exists(part)) return false;
        try
        {
            using var probe = new FileStream(part, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            return false;
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException or UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
    }

    /// <summary>True for the error of a write to a full disk.</summary>
    private static bool IsDiskFull(IOException ex) =>
        ex.HResult is 28 or unchecked((int)0x80070070) or unchecked((int)0x80070027) || ex.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase);

    /// <summary>One request; null when the file is in the cache afterwards, else the reason.</summary>
    private async Task<string?> TryOnce(string url, ManifestBundle file, int index, string target)
    {
        var part = target + ".part";
        long have = File.Exists(part) ? new FileInfo(part).Length : 0;
        if (have >= file.Size && have > 0)
        {
            DropPart(index, part);
            have = 0;
        }
        var validatorOnDisk = File.Exists(ValidatorPathOf(part));
        var validator = have > 0 && validatorOnDisk ? ReadValidator(part) : null;
        string? startedValidator = null;
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        var idleTimeout = IdleTimeout > TimeSpan.Zero ? IdleTimeout : DefaultIdleTimeout;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            PackageHttp.AcceptIdentityOnly(request);
            if (have > 0)
            {
                request.Headers.Range = new RangeHeaderValue(have, null);
                if (validator != null) request.Headers.TryAddWithoutValidation("If-Range", validator);
            }
            idle.CancelAfter(idleTimeout);
            using var response = await PackageHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.RequestedRangeNotSatisfiable && have > 0)
            {
                DropPart(index, part);
                return $"{url}: HTTP 416, the part is longer than the file on the host; it starts again";
            }
            var coding = PackageHttp.CodingOf(response);
            if (coding.Length > 0)
                return $"{url}: answered with content coding '{LogText.Quote(coding, 40)}', which a bundle request does not accept (it asks for identity)";
            bool append;
            if (response.StatusCode == HttpStatusCode.PartialContent && have > 0 && response.Content.Headers.ContentRange?.From == have)
            {
                var stale = StaleRange(validator, response);
                if (stale != null)
                {
                    DropPart(index, part);
                    return $"{url}: {stale}; the part starts again";
                }
                append = true;
            }
            else if (response.StatusCode == HttpStatusCode.OK)
                append = false;
            else
                return $"{url}: HTTP {(int)response.StatusCode}";

            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            await using (var output = new FileStream(part, append ? FileMode.Open : FileMode.Create, FileAccess.ReadWrite, FileShare.None, 0, FileOptions.SequentialScan))
            {
                if (append)
                {
                    int r;
                    while ((r = output.Read(buffer, 0, BufferSize)) > 0) hash.AppendData(buffer, 0, r);
                }
                else
                {
                    // A whole answer starts the part again: its bytes so far leave the progress. Its validator is
                    // stored only if the part outlives this attempt; a part completed here never needs one.
                    have = 0;
                    if (validatorOnDisk) File.Delete(ValidatorPathOf(part));
                    validatorOnDisk = false;
                    startedValidator = ValidatorOf(response);
                }
                Credit(index, have);
                var written = have;
                idle.CancelAfter(idleTimeout);
                await using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
                int n;
                while ((n = await body.ReadAsync(buffer.AsMemory(0, BufferSize), idle.Token).ConfigureAwait(false)) > 0)
                {
                    idle.CancelAfter(idleTimeout);
                    written += n;
                    if (written > file.Size) break;
                    // Page-cache writes are quick: written in place rather than handed to another pool thread.
                    output.Write(buffer, 0, n);
                    hash.AppendData(buffer, 0, n);
                    Credit(index, written);
                }
                if (written > file.Size)
                {
                    output.Close();
                    DropPart(index, part);
                    return $"{url}: more bytes than the {file.Size} listed";
                }
                if (written < file.Size) return $"{url}: body ended after {written} of {file.Size} bytes";
                // No flush to the disk: a file cut short by a power loss fails its CRC on first use and is fetched again.
            }
            var digest = Convert.ToHexStringLower(hash.GetHashAndReset());
            if (!string.Equals(digest, file.Hash, StringComparison.OrdinalIgnoreCase))
            {
                DropPart(index, part);
                return $"{url}: hash mismatch";
            }
            File.Move(part, target, overwrite: true);
            startedValidator = null;
            if (validatorOnDisk) File.Delete(ValidatorPathOf(part));
            Bundle.ForgetVerified(target);
            return null;
        }
        catch (OperationCanceledException) when (_cancel.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException) when (idle.IsCancellationRequested)
        {
            return $"{url}: nothing received for {idleTimeout.TotalSeconds:0.###} s";
        }
        catch (IOException ex) when (IsDiskFull(ex))
        {
            DropPart(index, part);
            return $"{url}: not enough disk space ({ex.Message})";
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException or UnauthorizedAccessException)
        {
            return $"{url}: {ex.Message}";
        }
        catch (Exception ex)
        {
            // Anything else (an odd redirect, a bad URL) fails this attempt only.
            return $"{url}: {ex.GetType().Name}: {ex.Message}";
        }
        finally
        {
            if (startedValidator != null) KeepValidator(file, part, startedValidator);
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
