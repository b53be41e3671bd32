namespace Vessa.Tweening;

/// <summary>
/// Something that plays over time: a value tween or a sequence. A tween waits out its delay, captures what it
/// needs when it starts, plays its loops and completes; then, unless told to stay, it is killed. A routine
/// that yields a tween resumes once it has completed or was killed. Tweens are made through <see cref="Tweens"/>
/// and begin playing on the engine frame after the one they were made in.
/// </summary>
public abstract class Tween : IAsyncOperation
{
    // Time since play began, delay included; double so that endless loops don't drift.
    private double _time;
    private int _loop;
    private bool _started;
    private bool _completed;
    private bool _killed;
    private bool _paused;
    private EngineObject? _target;
    private Action? _onStart;
    private Action? _onUpdate;
    private Action? _onLoop;
    private Action? _onComplete;
    private Action? _onKill;
    private Action? _onPause;
    private Action? _onResume;

    private protected Tween(float duration)
    {
        LoopDuration = Math.Max(0f, duration);
    }

    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay { get; private set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration => (float)LoopDuration;

    /// <summary>How many loops play; -1 plays for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopMode LoopMode { get; private set; }

    /// <summary>The object the tween belongs to; when it is destroyed the tween is killed without callbacks.</summary>
    public EngineObject? Target => _target;

    /// <summary>Plays on unscaled (real) frame time, unaffected by the time scale.</summary>
    public bool UsesUnscaledTime { get; private set; }

    /// <summary>Stays alive, at its end, after completing, so that it can be restarted.</summary>
    public bool KeepsAfterCompletion { get; private set; }

    /// <summary>The delay is over and the start values were taken.</summary>
    public bool IsStarted => _started;

    public bool IsPaused => _paused;

    public bool IsComplete => _completed;

    public bool IsKilled => _killed;

    /// <summary>Completed or killed: what a routine that yields the tween waits for.</summary>
    public bool IsDone => _killed || _completed;

    /// <summary>Neither paused, completed nor killed.</summary>
    public bool IsPlaying => !_killed && !_paused && !_completed;

    public int CompletedLoops { get; private set; }

    /// <summary>Seconds played after the delay, over all loops.</summary>
    public float Elapsed => (float)Math.Max(0.0, _time - Delay);

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public float TotalDuration => (float)TotalTime;

    /// <summary>The sequence that plays this tween, or null for a tween played on its own.</summary>
    public TweenSequence? Sequence { get; internal set; }

    internal int CreatedFrame { get; set; }

    internal double TotalTime => Loops < 0 ? double.PositiveInfinity : Delay + LoopDuration * Loops;

    /// <summary>Seconds of one loop, kept in double so that a sequence's entries end exactly where it ends.</summary>
    private protected double LoopDuration { get; set; }

    /// <summary>Bumped whenever the tween jumps, restarts or dies, so a caller can tell that a callback changed it.</summary>
    private protected int Generation { get; private set; }

    internal virtual bool IsSpeedBased => false;

    internal virtual bool HasDeadTarget => _target is not null && !_target.IsAlive;

    public void Pause()
    {
        if (_killed || _paused)
            return;
        _paused = true;
        Fire(_onPause);
    }

    /// <summary>Resumes a paused tween.</summary>
    public void Play()
    {
        if (_killed || !_paused)
            return;
        _paused = false;
        Fire(_onResume);
    }

    /// <summary>Plays again from the start (its start values are kept); also revives a completed tween that was kept.</summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed)
            return;
        Generation++;
        _paused = false;
        _completed = false;
        _loop = 0;
        CompletedLoops = 0;
        if (_started)
            RewindContent();
        _time = includeDelay ? 0.0 : Delay;
    }

    /// <summary>Jumps to the end, firing the callbacks on the way (endless loops finish their current loop).</summary>
    public void Complete()
    {
        if (_killed || _completed)
            return;
        Generation++;
        if (Loops >= 0)
        {
            GoTo(double.MaxValue, silent: false);
            return;
        }
        var gen = Generation;
        if (!_started)
        {
            GoTo(Delay, silent: false);
            if (gen != Generation)
                return;
        }
        RenderLoop(_loop, LoopDuration, silent: false);
        if (gen == Generation)
            FinishLastLoop(gen, silent: false);
    }

    /// <summary>Stops the tween for good, where it is, or at its end when <paramref name="complete"/> is set.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed)
            return;
        if (complete && !_completed)
        {
            Complete();
            if (_killed)
                return;
        }
        KillNow(notify: true);
    }

    internal void SetDelay(float seconds)
    {
        EnsureTimingEditable();
        Delay = Math.Max(0f, seconds);
    }

    internal void SetLoops(int count, LoopMode mode)
    {
        EnsureTimingEditable();
        Loops = count < 0 ? -1 : Math.Max(1, count);
        LoopMode = mode;
    }

    internal void SetTarget(EngineObject? target) => _target = target;

    internal void SetUnscaledTime(bool unscaled) => UsesUnscaledTime = unscaled;

    internal void SetKeepAfterCompletion(bool keep) => KeepsAfterCompletion = keep;

    internal void AddStarted(Action callback) => _onStart += callback;
    internal void AddUpdated(Action callback) => _onUpdate += callback;
    internal void AddLoopCompleted(Action callback) => _onLoop += callback;
    internal void AddCompleted(Action callback) => _onComplete += callback;
    internal void AddKilled(Action callback) => _onKill += callback;
    internal void AddPaused(Action callback) => _onPause += callback;
    internal void AddResumed(Action callback) => _onResume += callback;

    /// <summary>One frame of play, from the runner.</summary>
    internal void Tick(float deltaTime, float unscaledDeltaTime)
    {
        if (_paused || _completed || _killed)
            return;
        GoTo(_time + (UsesUnscaledTime ? unscaledDeltaTime : deltaTime), silent: false);
    }

    /// <summary>
    /// Moves play to <paramref name="time"/> (delay included), rendering the value there and firing the callbacks
    /// passed on the way forwards. Silent moves (rewinds inside a sequence) fire nothing.
    /// </summary>
    internal void GoTo(double time, bool silent)
    {
        if (_killed)
            return;
        var gen = Generation;
        var forward = time >= _time;
        var loopTime = Math.Max(0.0, time) - Delay;
        if (loopTime < 0.0)
        {
            _time = Math.Max(0.0, time);
            // Waiting out the delay, or rewound into it: a started tween shows its start.
            if (!_started || forward)
                return;
            loopTime = 0.0;
        }
        if (!_started)
        {
            _started = true;
            Begin();
            if (!silent)
            {
                Fire(_onStart);
                if (gen != Generation)
                    return;
            }
        }

        var total = TotalTime;
        time = Math.Min(Math.Max(0.0, time), total);
        loopTime = Math.Min(loopTime, total - Delay);
        _time = time;
        Locate(loopTime, forward, out var loop, out var pos);

        if (forward)
        {
            while (_loop < loop)
            {
                RenderLoop(_loop, LoopDuration, silent);
                if (gen != Generation)
                    return;
                _loop++;
                CompletedLoops = _loop;
                if (!silent)
                {
                    Fire(_onLoop);
                    if (gen != Generation)
                        return;
                }
                if (LoopMode == LoopMode.Restart)
                    JumpContentToStart();
            }
            RenderLoop(loop, pos, silent);
            if (gen != Generation)
                return;
            if (!silent)
            {
                Fire(_onUpdate);
                if (gen != Generation)
                    return;
            }
            if (time >= total && !_completed)
                FinishLastLoop(gen, silent);
        }
        else
        {
            _completed = false;
            while (_loop > loop)
            {
                RenderLoop(_loop, 0.0, silent: true);
                _loop--;
                if (LoopMode == LoopMode.Restart)
                    JumpContentToEnd();
            }
            CompletedLoops = _loop;
            RenderLoop(loop, pos, silent);
            if (!silent && gen == Generation)
                Fire(_onUpdate);
        }
    }

    /// <summary>Stops the tween at once; <paramref name="notify"/> fires the killed callbacks.</summary>
    internal void KillNow(bool notify)
    {
        if (_killed)
            return;
        _killed = true;
        Generation++;
        OnKilled(notify);
        if (notify)
            Fire(_onKill);
    }

    /// <summary>Takes the start values, when the delay is over.</summary>
    private protected virtual void Begin() { }

    /// <summary>Shows the tween at <paramref name="position"/> seconds into one loop (already mirrored for backward loops).</summary>
    private protected abstract void Render(double position, bool silent);

    /// <summary>A new loop begins from the start: content with a memory of where it was rewinds.</summary>
    private protected virtual void JumpContentToStart() { }

    /// <summary>Play moved backwards past a loop start: content jumps to the end of the previous loop.</summary>
    private protected virtual void JumpContentToEnd() { }

    /// <summary>Restart rewinds to the start values.</summary>
    private protected virtual void RewindContent() => Render(0.0, silent: true);

    private protected virtual void OnKilled(bool notify) { }

    /// <summary>Runs a user callback; one that throws is logged and kills its tween rather than breaking the frame.</summary>
    private protected void Fire(Action? callback)
    {
        if (callback is null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            EngineConsole.Error($"A tween callback threw; the tween is killed: {e}");
            KillNow(notify: true);
        }
    }

    private void FinishLastLoop(int gen, bool silent)
    {
        _completed = true;
        CompletedLoops = Loops < 0 ? _loop + 1 : Loops;
        if (!silent)
        {
            Fire(_onLoop);
            if (gen != Generation)
                return;
            Fire(_onComplete);
            if (gen != Generation)
                return;
        }
        // A completion callback may restart the tween; only a tween still complete goes away.
        if (_completed && Sequence is null && !KeepsAfterCompletion)
            KillNow(notify: true);
    }

    private void RenderLoop(int loop, double pos, bool silent)
    {
        var local = LoopMode == LoopMode.Yoyo && (loop & 1) == 1 ? LoopDuration - pos : pos;
        Render(local, silent);
    }

    private void Locate(double loopTime, bool forward, out int loop, out double pos)
    {
        var duration = LoopDuration;
        if (duration <= 0.0)
        {
            // A loop of no length: one loop per forward step, so that endless ones can't spin a frame for ever.
            loop = Loops >= 0 ? Loops - 1 : _loop + (forward && loopTime > 0.0 ? 1 : 0);
            pos = 0.0;
            return;
        }
        if (Loops >= 0 && loopTime >= duration * Loops)
        {
            loop = Loops - 1;
            pos = duration;
            return;
        }
        var index = Math.Floor(loopTime / duration);
        loop = (int)Math.Min(index, int.MaxValue - 1);
        pos = Math.Clamp(loopTime - index * duration, 0.0, duration);
    }

    private void EnsureTimingEditable()
    {
        if (Sequence is not null)
            throw new InvalidOperationException("A tween's timing can't change once it is in a sequence.");
    }
}
