using System.Buffers;
using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;

namespace Platform.Packages;

/// <summary>
/// Fetches missing bundles of a package into its download cache. At most <see cref="MaxParallel"/> files at once;
/// each file gets <see cref="RetriesPerFile"/> rounds, a round trying the main URL and then the fallback. A file is
/// streamed to "name.part" (resumed with a byte range when a part is there and the host honours it), checked for
/// size and SHA-256, then moved into the cache in one step, so the cache never holds a partial or unchecked file.
/// An attempt that receives nothing for <see cref="IdleTimeout"/> (no answer, or a body that stops) is given up
/// and counts as a failed attempt; its part stays for the next attempt to resume.
/// Two downloaders never write the same file at once: the second waits for the first's transfer.
/// Transfers run on worker threads; <see cref="OnError"/> (a file finally failed) and <see cref="OnProgress"/> are
/// called on the main thread, from the package system's frame tick.
/// </summary>
public sealed class Downloader : PackageOperation
{
    private const int BufferSize = 81920;
    private static readonly ConcurrentDictionary<string, Task<string?>> InFlight = new(StringComparer.Ordinal);

    private readonly Package _package;
    private readonly List<ManifestBundle> _files;
    private readonly ConcurrentQueue<(string File, string Error)> _errors = new();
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
    }

    public int MaxParallel { get; }

    public int RetriesPerFile { get; }

    /// <summary>Longest wait for the host's answer or for the next piece of a body; set before <see cref="Begin"/>.</summary>
    public TimeSpan IdleTimeout { get; set; } = DefaultIdleTimeout;

    public static readonly TimeSpan DefaultIdleTimeout = TimeSpan.FromSeconds(30);

    public int TotalCount { get; }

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
        _run = Task.Run(() => RunAll(remote));
    }

    private protected override void OnUpdate()
    {
        while (_errors.TryDequeue(out var e)) OnError?.Invoke(e.File, e.Error);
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
        while (_errors.TryDequeue(out var e)) OnError?.Invoke(e.File, e.Error);
        Finish(_run!.IsCompletedSuccessfully ? _run.Result : _run.Exception?.GetBaseException().Message ?? "cancelled");
    }

    private protected override void OnAbort() => _cancel.Cancel();

    private async Task<string?> RunAll(IRemoteUrls remote)
    {
        using var gate = new SemaphoreSlim(MaxParallel);
        var failed = 0;
        string? firstError = null;
        var tasks = _files.Select(async file =>
        {
            await gate.WaitAsync(_cancel.Token).ConfigureAwait(false);
            try
            {
                var error = await Shared(file, remote).ConfigureAwait(false);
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

    /// <summary>One transfer per cache file at a time, whichever downloader asks.</summary>
    private async Task<string?> Shared(ManifestBundle file, IRemoteUrls remote)
    {
        var target = _package.CachePathOf(file);
        var mine = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        var running = InFlight.GetOrAdd(target, mine.Task);
        if (!ReferenceEquals(running, mine.Task))
        {
            var result = await running.ConfigureAwait(false);
            if (result == null) Interlocked.Add(ref _currentBytes, file.Size);
            return result;
        }
        try
        {
            var error = File.Exists(target) && new FileInfo(target).Length == file.Size ? null : await Fetch(file, remote, target).ConfigureAwait(false);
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

    private async Task<string?> Fetch(ManifestBundle file, IRemoteUrls remote, string target)
    {
        var error = "no attempt";
        for (var round = 0; round < RetriesPerFile; round++)
        {
            foreach (var url in new[] { remote.MainUrl(file.FileName), remote.FallbackUrl(file.FileName) })
            {
                _cancel.Token.ThrowIfCancellationRequested();
                var attempt = await TryOnce(url, file, target).ConfigureAwait(false);
                if (attempt == null) return null;
                error = attempt;
            }
        }
        return error;
    }

    /// <summary>One request; null when the file is in the cache afterwards, else the reason.</summary>
    private async Task<string?> TryOnce(string url, ManifestBundle file, string target)
    {
        var part = target + ".part";
        long have = File.Exists(part) ? new FileInfo(part).Length : 0;
        if (have >= file.Size && have > 0)
        {
            File.Delete(part);
            have = 0;
        }
        long counted = 0;
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(_cancel.Token);
        var idleTimeout = IdleTimeout > TimeSpan.Zero ? IdleTimeout : DefaultIdleTimeout;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            if (have > 0) request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(have, null);
            idle.CancelAfter(idleTimeout);
            using var response = await PackageHttp.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            bool append;
            if (response.StatusCode == HttpStatusCode.PartialContent && have > 0 && response.Content.Headers.ContentRange?.From == have)
                append = true;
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
                else have = 0;
                Interlocked.Add(ref _currentBytes, have);
                counted = have;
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
                    Interlocked.Add(ref _currentBytes, n);
                    counted += n;
                }
                if (written > file.Size)
                {
                    output.Close();
                    File.Delete(part);
                    return $"{url}: more bytes than the {file.Size} listed";
                }
                if (written < file.Size) return $"{url}: body ended after {written} of {file.Size} bytes";
                // No flush to the disk: a file cut short by a power loss fails its CRC on first use and is fetched again.
            }
            var digest = Convert.ToHexStringLower(hash.GetHashAndReset());
            if (!string.Equals(digest, file.Hash, StringComparison.OrdinalIgnoreCase))
            {
                File.Delete(part);
                return $"{url}: hash mismatch";
            }
            File.Move(part, target, overwrite: true);
            Bundle.ForgetVerified(target);
            counted = 0;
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
        catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException or UnauthorizedAccessException)
        {
            return $"{url}: {ex.Message}";
        }
        finally
        {
            // Bytes of a failed attempt are taken back out of the progress; a resumed attempt counts them again.
            if (counted > 0) Interlocked.Add(ref _currentBytes, -counted);
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
