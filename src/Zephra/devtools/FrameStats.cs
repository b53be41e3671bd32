namespace ZephraEngine;

/// <summary>Frames per second and frame times over the last half second of real time (at least the last frame).</summary>
public sealed class FrameStats
{
    public const double WindowSeconds = 0.5;

    private readonly Queue<float> _deltas = new();
    private double _sum;

    public int FrameCount => _deltas.Count;

    /// <summary>Frames in the window over the time they took; 0 before any time has passed.</summary>
    public double FramesPerSecond => _sum > 0 ? _deltas.Count / _sum : 0;

    /// <summary>The mean frame time in the window, in milliseconds.</summary>
    public double FrameMilliseconds => _deltas.Count > 0 ? _sum / _deltas.Count * 1000 : 0;

    /// <summary>The longest frame in the window, in milliseconds.</summary>
    public double WorstMilliseconds
    {
        get
        {
            var worst = 0f;
            foreach (var d in _deltas)
                worst = MathF.Max(worst, d);
            return worst * 1000.0;
        }
    }

    /// <summary>Adds a frame that took <paramref name="seconds"/> of real time; a negative or non-finite time counts as 0.</summary>
    public void Add(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
            seconds = 0f;
        _deltas.Enqueue(seconds);
        _sum += seconds;
        while (_deltas.Count > 1 && _sum - _deltas.Peek() >= WindowSeconds)
            _sum -= _deltas.Dequeue();
        if (_deltas.Count == 1)
            _sum = seconds; // no drift from the running sum
    }

    public void Clear()
    {
        _deltas.Clear();
        _sum = 0;
    }
}
