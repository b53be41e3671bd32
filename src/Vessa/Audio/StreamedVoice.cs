namespace Vessa;

/// <summary>
/// Sound that arrives while it plays, such as a film's track. A producer thread writes interleaved stereo
/// frames at the mixer's rate into a ring (waiting while it is full); the mixer reads them on the game clock.
/// The owner says where the game clock is in the stream through <see cref="Anchor"/>: stream frame
/// <c>m - Anchor</c> is due at mixer frame <c>m</c>. When what is read drifts from that by more than a
/// little (a late start, a pause that fell mid-frame), reading jumps back in step: frames that are late are
/// dropped, and silence plays until frames that are early fall due. Frames that haven't arrived when due
/// are silence too. Mixing allocates nothing.
/// </summary>
internal sealed class StreamedVoice
{
    /// <summary>Drift tolerated before reading jumps, in frames (20 ms): frame-length rounding never moves it.</summary>
    public const long Slack = AudioMixer.SampleRate / 50;

    private readonly float[] _ring;
    private readonly int _capacity;
    private readonly object _lock = new();

    // Stream frames [_head, _head + _count) are in the ring. With the ring empty, _head may be ahead of
    // _next: the frames in between were due and gone before they came, and are dropped as they come.
    private long _head;
    private int _count;
    private long _next;
    private bool _closed;

    // Main thread.
    private long _position;

    internal int MixerIndex = -1;

    public StreamedVoice(int capacityFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacityFrames, 1);
        _capacity = capacityFrames;
        _ring = new float[capacityFrames * AudioMixer.Channels];
    }

    /// <summary>Mixed only while set; while not, the stream waits where it is.</summary>
    public bool Playing { get; set; }

    /// <summary>The mixer frame at which stream frame 0 is due (main thread).</summary>
    public long Anchor { get; set; }

    /// <summary>The stream frame the next mix starts from (main thread).</summary>
    public long Position => _position;

    /// <summary>Frames that have arrived and not yet been played or dropped.</summary>
    public int Buffered
    {
        get
        {
            lock (_lock)
                return _count;
        }
    }

    /// <summary>
    /// Adds <paramref name="frames"/> (interleaved stereo) to the stream, waiting for room while the ring is
    /// full. False once the voice is closed: the producer should stop.
    /// </summary>
    public bool Write(ReadOnlySpan<float> frames)
    {
        var remaining = frames.Length / AudioMixer.Channels;
        var from = 0;
        lock (_lock)
        {
            while (remaining > 0)
            {
                if (_closed)
                    return false;
                if (_count == 0 && _head > _next)
                {
                    var late = (int)Math.Min(remaining, _head - _next);
                    _next += late;
                    from += late;
                    remaining -= late;
                    continue;
                }
                var room = _capacity - _count;
                if (room == 0)
                {
                    Monitor.Wait(_lock);
                    continue;
                }
                var n = Math.Min(room, remaining);
                var slot = (int)(_next % _capacity);
                var first = Math.Min(n, _capacity - slot);
                frames.Slice(from * 2, first * 2).CopyTo(_ring.AsSpan(slot * 2));
                frames.Slice((from + first) * 2, (n - first) * 2).CopyTo(_ring);
                if (_count == 0)
                    _head = _next;
                _next += n;
                _count += n;
                from += n;
                remaining -= n;
            }
        }
        return true;
    }

    /// <summary>Lets go of the stream: a waiting producer wakes and stops.</summary>
    public void Close()
    {
        lock (_lock)
        {
            _closed = true;
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Adds the frames due from mixer frame <paramref name="mixerFrame"/> on into <paramref name="output"/> (interleaved stereo).</summary>
    internal void MixInto(Span<float> output, long mixerFrame)
    {
        if (!Playing)
            return;
        var frames = output.Length / AudioMixer.Channels;
        var due = mixerFrame - Anchor;
        if (Math.Abs(_position - due) > Slack)
            _position = due;
        var at = _position;
        lock (_lock)
        {
            // Frames before the one due are late: drop them.
            if (at > _head)
            {
                var late = (int)Math.Min(_count, at - _head);
                _head += late;
                _count -= late;
                if (_count == 0 && _head < at)
                    _head = at;
            }
            // Silence until the ring's first frame falls due, then the ring, then silence if it runs dry.
            var lead = (int)Math.Clamp(_head - at, 0, frames);
            var take = at + lead == _head ? Math.Min(frames - lead, _count) : 0;
            var slot = (int)(_head % _capacity);
            var first = Math.Min(take, _capacity - slot);
            Add(output.Slice(lead * 2, first * 2), _ring.AsSpan(slot * 2, first * 2));
            Add(output.Slice((lead + first) * 2, (take - first) * 2), _ring.AsSpan(0, (take - first) * 2));
            _head += take;
            _count -= take;
            _position = at + frames;
            if (_count == 0 && _head < _position)
                _head = _position;
            if (take > 0)
                Monitor.PulseAll(_lock);
        }
    }

    private static void Add(Span<float> into, ReadOnlySpan<float> from)
    {
        for (var i = 0; i < from.Length; i++)
            into[i] += from[i];
    }
}
