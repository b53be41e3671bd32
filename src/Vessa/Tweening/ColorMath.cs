/*
 * Gives tweens their arithmetic on colours, channel by channel with alpha included and without
 * clamping, through one shared stateless instance.
 */
namespace Vessa.Tweening;

internal sealed class ColorMath : ValueMath<Color>
{
    public static readonly ColorMath Instance = new();

    // Color.Lerp clamps; an overshooting ease needs the unclamped line.
    public override Color Lerp(Color from, Color to, float t) => new(
        from.R + (to.R - from.R) * t,
        from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t,
        from.A + (to.A - from.A) * t);

    public override Color Offset(Color start, Color by) => new(start.R + by.R, start.G + by.G, start.B + by.B, start.A + by.A);

    /// <summary>
    /// Straight-line length over four channels: (0, 0, 0, 0) to (1, 1, 1, 1) is 2.
    /// </summary>
    public override float Distance(Color a, Color b)
    {
        float dr = b.R - a.R, dg = b.G - a.G, db = b.B - a.B, da = b.A - a.A;
        return MathF.Sqrt(dr * dr + dg * dg + db * db + da * da);
    }
}
