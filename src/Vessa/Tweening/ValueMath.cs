namespace Vessa.Tweening;

/// <summary>The arithmetic a value tween needs for its value type. Lerp must not clamp, so that overshooting eases work.</summary>
internal abstract class ValueMath<T>
{
    public abstract T Lerp(T from, T to, float t);

    /// <summary>The value reached by moving <paramref name="by"/> from <paramref name="start"/> (relative tweens).</summary>
    public abstract T Offset(T start, T by);

    /// <summary>How far apart two values are (speed-based tweens).</summary>
    public abstract float Distance(T a, T b);
}
