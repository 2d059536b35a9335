using System.Collections.Concurrent;

namespace ConfigService.ContentHost;

/// <summary>
/// What the content host serves from (its root folder) and the faults and request counters per file name.
/// Thread-safe: requests arrive on server threads while a test or the console changes faults.
/// </summary>
public sealed class ContentHostState
{
    private readonly ConcurrentDictionary<string, ContentFault> _faults = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _requests = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _rangeRequests = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> _generations = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<ContentRequest> _log = new();
    private long _bytesServed;

    public ContentHostState(string root) => Root = root;

    /// <summary>The folder holding "GameAssetBundle/{appVersion}/Android/{dir}/{resAbVersion}/{file}".</summary>
    public string Root { get; set; }

    /// <summary>Pause between pieces of a slow body.</summary>
    public TimeSpan SlowPause { get; set; } = TimeSpan.FromMilliseconds(20);

    public long BytesServed => Interlocked.Read(ref _bytesServed);

    public void SetFault(string fileName, ContentFault fault) => _faults[fileName] = fault;

    public void ClearFaults() => _faults.Clear();

    public int Requests(string fileName) => _requests.GetValueOrDefault(fileName);

    public int RangeRequests(string fileName) => _rangeRequests.GetValueOrDefault(fileName);

    public int TotalRequests => _requests.Values.Sum();

    /// <summary>Every request since the last <see cref="ResetCounters"/>, in arrival order.</summary>
    public IReadOnlyList<ContentRequest> RequestLog => _log.ToArray();

    /// <summary>The requests of one file since the last <see cref="ResetCounters"/>, in arrival order.</summary>
    public IReadOnlyList<ContentRequest> RequestsOf(string fileName) => _log.Where(r => r.File == fileName).ToArray();

    /// <summary>Clears the counters and the request log (the files' validators stay as they are).</summary>
    public void ResetCounters()
    {
        _requests.Clear();
        _rangeRequests.Clear();
        _log.Clear();
        Interlocked.Exchange(ref _bytesServed, 0);
    }

    internal void Count(string fileName, bool range)
    {
        _requests.AddOrUpdate(fileName, 1, (_, n) => n + 1);
        if (range) _rangeRequests.AddOrUpdate(fileName, 1, (_, n) => n + 1);
    }

    internal void Log(ContentRequest request) => _log.Enqueue(request);

    /// <summary>How often the file was marked changed; part of its validators.</summary>
    internal int Generation(string fileName) => _generations.GetValueOrDefault(fileName);

    internal void MarkChanged(string fileName) => _generations.AddOrUpdate(fileName, 1, (_, n) => n + 1);

    internal void AddServed(long bytes) => Interlocked.Add(ref _bytesServed, bytes);

    /// <summary>The fault to apply to this request of the file, using up one of its times.</summary>
    internal ContentFaultKind? TakeFault(string fileName)
    {
        if (!_faults.TryGetValue(fileName, out var fault)) return null;
        lock (fault)
        {
            if (fault.Times == 0) return null;
            if (fault.Times > 0) fault.Times--;
            return fault.Kind;
        }
    }
}
