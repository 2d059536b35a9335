namespace Engine.Diagnostics;

/// <summary>
/// A named point or span of work that diagnostics count. Making a marker registers its name once (that call
/// allocates the first time a name is seen); <see cref="Begin"/>, <see cref="End"/>, <see cref="Auto"/> and
/// <see cref="Hit"/> then allocate nothing. Each <see cref="Begin"/> or <see cref="Hit"/> counts one hit under the
/// name, read with <see cref="GetHitCount"/>; markers of the same name share one counter, and a process registers
/// at most <see cref="MaxNames"/> names. Counting is safe from any thread; the counters are process-wide
/// diagnostics, put back by <see cref="ResetCounts"/>.
/// </summary>
public readonly struct ProfilerMarker
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);

    /// <summary>Distinct marker names a process may register.</summary>
    public const int MaxNames = 1024;

    private static readonly long[] HitCounts = new long[MaxNames];
    private readonly int _id;

    public ProfilerMarker(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        _id = IdOf(name);
    }

    public string Name { get; }

    /// <summary>Counts a hit and starts a span.</summary>
    public void Begin() => Interlocked.Increment(ref HitCounts[_id]);

    /// <summary>Ends the span started by <see cref="Begin"/>.</summary>
    public void End()
    {
    }

    /// <summary>Counts a hit of a point event without a span.</summary>
    public void Hit() => Interlocked.Increment(ref HitCounts[_id]);

    /// <summary>Begins now and ends when the returned scope is disposed (<c>using (marker.Auto()) { ... }</c>).</summary>
    public AutoScope Auto()
    {
        Begin();
        return new AutoScope(this);
    }

    /// <summary>Hits counted under <paramref name="name"/> since the start or the last reset; 0 for an unknown name.</summary>
    public static long GetHitCount(string name)
    {
        lock (Gate)
            return Ids.TryGetValue(name, out var id) ? Interlocked.Read(ref HitCounts[id]) : 0;
    }

    /// <summary>Sets every counter back to 0 (test fixtures).</summary>
    public static void ResetCounts()
    {
        lock (Gate)
        {
            Array.Clear(HitCounts);
        }
    }

    private static int IdOf(string name)
    {
        lock (Gate)
        {
            if (Ids.TryGetValue(name, out var id)) return id;
            id = Ids.Count;
            if (id >= MaxNames) throw new InvalidOperationException($"more than {MaxNames} profiler marker names");
            Ids.Add(name, id);
            return id;
        }
    }

    /// <summary>The span of one <see cref="Auto"/> call.</summary>
    public readonly struct AutoScope : IDisposable
    {
        private readonly ProfilerMarker _marker;

        internal AutoScope(ProfilerMarker marker) => _marker = marker;

        public void Dispose() => _marker.End();
    }
}
