namespace Vessa.Tweening;

/// <summary>
/// A timeline of tweens and calls that plays as one tween. Build it before it starts: append places at the end,
/// join at the start of the entry placed last, insert at a given time. Tweens placed in a sequence belong to
/// it; they play only as the sequence plays.
/// </summary>
public sealed class TweenSequence : Tween
{
    private readonly List<SequenceItem> _items = [];
    private double _lastStart;

    // Where the timeline was last shown; below zero before the start, so that entries at time 0 run.
    private double _cursor = -1.0;

    internal TweenSequence() : base(0f) { }

    public int Count => _items.Count;

    /// <summary>Plays <paramref name="tween"/> after everything placed so far.</summary>
    public TweenSequence Append(Tween tween) => Place(LoopDuration, tween);

    /// <summary>Plays <paramref name="tween"/> together with the entry placed last (from its start).</summary>
    public TweenSequence Join(Tween tween) => Place(_lastStart, tween);

    /// <summary>Plays <paramref name="tween"/> from <paramref name="time"/> seconds into the sequence.</summary>
    public TweenSequence Insert(float time, Tween tween) => Place(Math.Max(0f, time), tween);

    /// <summary>Adds a wait at the end.</summary>
    public TweenSequence AppendWait(float seconds)
    {
        EnsureEditable();
        LoopDuration += Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Calls <paramref name="call"/> when play reaches the end of everything placed so far.</summary>
    public TweenSequence AppendCall(Action call) => PlaceCall(LoopDuration, call);

    /// <summary>Calls <paramref name="call"/> when play reaches <paramref name="time"/>.</summary>
    public TweenSequence InsertCall(float time, Action call) => PlaceCall(Math.Max(0f, time), call);

    internal override bool HasDeadTarget
    {
        get
        {
            if (base.HasDeadTarget)
                return true;
            foreach (var item in _items)
            {
                if (item.Tween is { HasDeadTarget: true })
                    return true;
            }
            return false;
        }
    }

    private protected override void Render(double position, bool silent) => MoveTo(position, silent);

    private protected override void JumpContentToStart()
    {
        MoveTo(0.0, silent: true);
        _cursor = -1.0;
    }

    private protected override void JumpContentToEnd() => MoveTo(LoopDuration, silent: true);

    private protected override void RewindContent() => JumpContentToStart();

    private protected override void OnKilled(bool notify)
    {
        foreach (var item in _items)
            item.Tween?.KillNow(notify);
    }

    /// <summary>
    /// Moves the timeline from where it was to <paramref name="to"/>: forwards, entries in time order get their
    /// new time and calls passed are made; backwards, the same in reverse order, so that earlier entries win.
    /// </summary>
    private void MoveTo(double to, bool silent)
    {
        var from = _cursor;
        var gen = Generation;
        if (to >= from)
        {
            for (var i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (item.Call is not null)
                {
                    if (!silent && item.Start > from && item.Start <= to)
                        Fire(item.Call);
                }
                else if (item.Start <= to && item.End > from)
                {
                    // (start + length) - start can miss the length by a hair; an entry passed is played to its end.
                    var tween = item.Tween!;
                    tween.GoTo(to >= item.End ? tween.TotalTime : to - item.Start, silent);
                }
                if (gen != Generation)
                    return;
            }
        }
        else
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (item.Call is not null)
                {
                    if (!silent && item.Start >= to && item.Start < from)
                        Fire(item.Call);
                }
                else if (item.Start <= from && item.End >= to)
                {
                    item.Tween!.GoTo(Math.Max(0.0, to - item.Start), silent);
                }
                if (gen != Generation)
                    return;
            }
        }
        _cursor = to;
    }

    private TweenSequence Place(double start, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        EnsureEditable();
        if (tween == this)
            throw new ArgumentException("A sequence can't contain itself.", nameof(tween));
        if (tween.Sequence is not null)
            throw new ArgumentException("The tween is already in a sequence.", nameof(tween));
        if (tween.IsStarted || tween.IsKilled)
            throw new ArgumentException("Only a tween that hasn't started yet can go into a sequence.", nameof(tween));
        if (tween.Loops < 0)
            throw new ArgumentException("A tween that loops for ever can't go into a sequence.", nameof(tween));
        if (tween.IsSpeedBased)
            throw new ArgumentException("A speed-based tween can't go into a sequence.", nameof(tween));

        tween.Sequence = this;
        var end = start + tween.TotalTime;
        Insert(new SequenceItem(start, end, tween, null));
        _lastStart = start;
        LoopDuration = Math.Max(LoopDuration, end);
        return this;
    }

    private TweenSequence PlaceCall(double time, Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        EnsureEditable();
        Insert(new SequenceItem(time, time, null, call));
        _lastStart = time;
        LoopDuration = Math.Max(LoopDuration, time);
        return this;
    }

    private void Insert(SequenceItem item)
    {
        // Stable by start time: entries at the same time keep the order they were placed in.
        var index = _items.Count;
        while (index > 0 && _items[index - 1].Start > item.Start)
            index--;
        _items.Insert(index, item);
    }

    private void EnsureEditable()
    {
        if (IsStarted || IsKilled)
            throw new InvalidOperationException("A sequence can't change once it has started.");
        if (Sequence is not null)
            throw new InvalidOperationException("A sequence can't change once it is inside another sequence.");
    }
}
