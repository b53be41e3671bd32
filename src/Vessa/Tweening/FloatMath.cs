/*
 * Gives tweens their arithmetic on single numbers; Lerp doesn't clamp, so overshooting eases can
 * pass the end value.
 */
namespace Vessa.Tweening;

internal sealed class FloatMath : ValueMath<float>
{
    public static readonly FloatMath Instance = new();

    public override float Lerp(float from, float to, float t) => from + (to - from) * t;
    public override float Offset(float start, float by) => start + by;
    public override float Distance(float a, float b) => MathF.Abs(b - a);
}
