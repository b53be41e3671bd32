namespace Vessa.Tweening;

/// <summary>
/// Drives one value through a getter and a setter: from the value it finds when it starts (or a given start) to
/// an end value, shaped by an easing curve.
/// </summary>
public sealed class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly ValueMath<T> _math;
    private T _endSetting;
    private T _startSetting;
    private bool _hasStartSetting;
    private bool _relative;
    private float _speed;
    private Ease _ease;
    private float _overshoot = Easing.DefaultOvershoot;
    private Func<float, float>? _curve;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, ValueMath<T> math) : base(duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _math = math;
        _endSetting = end;
        _ease = Tweens.DefaultEase;
    }

    /// <summary>The value the tween plays from; known once it has started.</summary>
    public T StartValue { get; private set; }

    /// <summary>The value the tween plays to; known once it has started.</summary>
    public T EndValue { get; private set; }

    public Ease Ease => _ease;

    internal override bool IsSpeedBased => _speed > 0f;

    /// <param name="overshoot">How far the Back eases overshoot.</param>
    public ValueTween<T> WithEase(Ease ease, float overshoot = Easing.DefaultOvershoot)
    {
        _ease = ease;
        _overshoot = overshoot;
        _curve = null;
        return this;
    }

    /// <summary>Shapes progress with a curve of one's own: 0..1 in, eased progress out (not clamped).</summary>
    public ValueTween<T> WithEase(Func<float, float> curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        _curve = curve;
        return this;
    }

    /// <summary>The end value is an offset from the start value.</summary>
    public ValueTween<T> AsRelative()
    {
        EnsureNotStarted();
        _relative = true;
        return this;
    }

    /// <summary>Plays from <paramref name="start"/> instead of the value found when the tween starts.</summary>
    public ValueTween<T> StartAt(T start)
    {
        EnsureNotStarted();
        _startSetting = start;
        _hasStartSetting = true;
        return this;
    }

    /// <summary>
    /// Turns the tween round: the value jumps now to the given end value (or, with <paramref name="relative"/>,
    /// the current value plus it) and plays back to the current value.
    /// </summary>
    public ValueTween<T> AsFrom(bool relative = false)
    {
        EnsureNotStarted();
        var current = _getter();
        var from = relative || _relative ? _math.Offset(current, _endSetting) : _endSetting;
        _relative = false;
        _endSetting = current;
        StartAt(from);
        _setter(from);
        return this;
    }

    /// <summary>Reads the duration given at creation as a speed (units, or degrees for rotations, per second).</summary>
    public ValueTween<T> AtSpeed()
    {
        EnsureNotStarted();
        if (Sequence is not null)
            throw new InvalidOperationException("A tween in a sequence can't be speed-based: the sequence needs its length up front.");
        _speed = Duration;
        return this;
    }

    private protected override void Begin()
    {
        var start = _hasStartSetting ? _startSetting : _getter();
        StartValue = start;
        EndValue = _relative ? _math.Offset(start, _endSetting) : _endSetting;
        if (_speed > 0f)
            LoopDuration = _math.Distance(start, EndValue) / _speed;
    }

    private protected override void Render(double position, bool silent)
    {
        var t = LoopDuration > 0.0 ? (float)(position / LoopDuration) : 1f;
        float eased;
        if (_curve is not null)
            eased = _curve(t);
        else
            eased = t <= 0f ? 0f : t >= 1f ? 1f : Easing.Evaluate(_ease, t, _overshoot);
        _setter(_math.Lerp(StartValue, EndValue, eased));
    }

    private void EnsureNotStarted()
    {
        if (IsStarted)
            throw new InvalidOperationException("This can only be set before the tween starts.");
    }
}
