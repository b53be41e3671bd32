namespace Vessa.Tweening;

/// <summary>Tweens of anything with a colour; bound to the target when it is an engine object.</summary>
public static class ColorTweens
{
    public static ValueTween<Color> TweenColor(this IColorTarget target, Color to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.Create(() => target.Color, c => target.Color = c, to, duration).WithTarget(target as EngineObject);
    }

    /// <summary>Plays only the alpha; the colour channels stay free for other tweens or code.</summary>
    public static ValueTween<float> TweenAlpha(this IColorTarget target, float to, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.Alpha(() => target.Color, c => target.Color = c, to, duration).WithTarget(target as EngineObject);
    }
}
