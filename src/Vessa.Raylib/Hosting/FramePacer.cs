using System.Diagnostics;

namespace Vessa.Raylib;

/// <summary>
/// Keeps the window's frames to the app's target rate. Raylib is left without a target of its own, because it
/// would wait inside the end of a drawing, where nothing else can run; here the wait polls the window's events
/// about once a millisecond, so that a press and a release between two frames are both seen.
/// </summary>
public sealed class FramePacer
{
    // Sleeping is coarse: closer than this to the due time, the wait only yields between polls.
    private const double SleepMargin = 0.002;

    private readonly Func<double> _now;
    private readonly Action<double> _sleep;
    private double _lastStart = double.NaN;
    private double _due;

    public FramePacer() : this(SystemClock(), seconds => Thread.Sleep(seconds >= SleepMargin ? 1 : 0))
    {
    }

    /// <param name="now">Seconds on a steady clock.</param>
    /// <param name="sleep">Sleeps briefly; given how long is left before the due time.</param>
    public FramePacer(Func<double> now, Action<double> sleep)
    {
        _now = now;
        _sleep = sleep;
    }

    /// <summary>Marks the start of a frame; returns the seconds since the previous frame started (0 for the first).</summary>
    public float BeginFrame()
    {
        var now = _now();
        var delta = double.IsNaN(_lastStart) ? 0.0 : now - _lastStart;
        if (double.IsNaN(_lastStart))
            _due = now;
        _lastStart = now;
        return (float)delta;
    }

    /// <summary>
    /// Waits until the next frame is due at <paramref name="framesPerSecond"/> (0 or less: no wait), calling
    /// <paramref name="poll"/> after every short sleep. Frames are due at even steps; a frame more than one step
    /// late starts the steps again from now instead of rushing to catch up.
    /// </summary>
    public void WaitForNextFrame(int framesPerSecond, Action poll)
    {
        var now = _now();
        if (framesPerSecond <= 0)
        {
            _due = now;
            return;
        }
        var step = 1.0 / framesPerSecond;
        _due += step;
        if (_due < now - step)
            _due = now;
        while (now < _due)
        {
            _sleep(_due - now);
            poll();
            now = _now();
        }
    }

    private static Func<double> SystemClock()
    {
        var clock = Stopwatch.StartNew();
        return () => clock.Elapsed.TotalSeconds;
    }
}
