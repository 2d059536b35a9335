namespace Platform.Tweening;

/// <summary>
/// Tweens placed on one time line: <see cref="Append"/> puts a tween after everything so far, <see cref="Join"/>
/// starts it together with the tween added just before, <see cref="Insert"/> at a given time. The sequence's
/// own ease maps its time (linear by default, unlike a tweener) before the nested tweens are placed; moving
/// forwards places them in the order added, moving backwards (a rewind, a restart loop, a yoyo) in the reverse
/// order, so the earliest tween of a property has the last word at the start. A nested tween runs for its delay
/// plus its loops (once when it loops forever); it starts (captures its start value, fires <c>OnPlay</c>) when the
/// sequence first reaches it. Tweens added after the sequence has started are placed from then on.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _tweens = new();
    private readonly List<float> _starts = new();
    private float _lastInsert;

    internal Sequence()
    {
        Ease = Ease.Linear;
    }

    public int Count => _tweens.Count;

    /// <summary>The nested tween at <paramref name="index"/> in the order added.</summary>
    public Tween this[int index] => _tweens[index];

    /// <summary>Where the nested tween at <paramref name="index"/> starts, in seconds from the sequence's start.</summary>
    public float StartOf(int index) => _starts[index];

    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Starts <paramref name="tween"/> where the tween added just before it starts (at 0 when it is the first).</summary>
    public Sequence Join(Tween tween) => Insert(_lastInsert, tween);

    public Sequence Insert(float atPosition, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween == this) throw new ArgumentException("a sequence cannot contain itself", nameof(tween));
        if (tween.Killed || tween.Parent != null)
            throw new InvalidOperationException("only a live tween that is not nested yet can be added to a sequence");
        if (tween.Manager != Manager) throw new InvalidOperationException("the tween belongs to another loop");
        if (tween.Loops < 0) tween.Loops = 1;
        tween.Parent = this;
        atPosition = Math.Max(0f, atPosition);
        _tweens.Add(tween);
        _starts.Add(atPosition);
        _lastInsert = atPosition;
        Duration = Math.Max(Duration, atPosition + tween.SpanInParent);
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _lastInsert = Duration;
        Duration += Math.Max(0f, seconds);
        return this;
    }

    protected override void Render(int fromLoop, float fromPosition, int loop, float position, bool first, bool callbacks)
    {
        var to = Mapped(loop, position);
        if (first)
        {
            Place(0f, to, callbacks);
            return;
        }
        var from = Mapped(fromLoop, fromPosition);
        if (loop <= fromLoop)
        {
            Place(from, to, callbacks);
            return;
        }
        // Into a later loop: finish the loop left, then start the new one from where a loop starts.
        if (LoopType == LoopType.Yoyo)
        {
            var turn = (fromLoop & 1) == 0 ? Duration : 0f;
            Place(from, turn, callbacks);
            Place(turn, to, callbacks);
            return;
        }
        Place(from, Duration, callbacks);
        Place(Duration, 0f, callbacks);
        Place(0f, to, callbacks);
    }

    private float Mapped(int loop, float position)
    {
        if (Duration <= 0f) return 0f;
        var t = position / Duration;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) t = 1f - t;
        return ApplyEase(t) * Duration;
    }

    private void Place(float from, float to, bool callbacks)
    {
        var n = _tweens.Count;
        if (to >= from)
        {
            for (var i = 0; i < n; i++)
            {
                var start = _starts[i];
                var tween = _tweens[i];
                if (start > to || start + tween.SpanInParent < from) continue;
                tween.PlaceInParent(to - start, callbacks);
            }
        }
        else
        {
            for (var i = n - 1; i >= 0; i--)
            {
                var start = _starts[i];
                var tween = _tweens[i];
                if (start > from || start + tween.SpanInParent < to) continue;
                tween.PlaceInParent(Math.Max(0f, to - start), callbacks);
            }
        }
    }

    /// <summary>The nested tweens, handed back to the pool with the sequence.</summary>
    internal List<Tween> Nested => _tweens;

    internal override void Reset()
    {
        base.Reset();
        Ease = Ease.Linear;
        _tweens.Clear();
        _starts.Clear();
        _lastInsert = 0f;
    }
}
