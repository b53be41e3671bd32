/*
 * Computes eased progress from plain progress without keeping any state. Evaluate picks the
 * formula for an Ease, writing short ones inline and leaving those with several pieces or guarded
 * ends to the private helpers. Progress isn't clamped here, and Back and Elastic results can leave
 * 0..1, so whatever uses them must accept such values.
 */
namespace Vessa.Tweening;

/// <summary>The easing curves: each maps progress 0..1 to eased progress, 0 at 0 and 1 at 1.</summary>
public static class Easing
{
    /// <summary>How far Back eases overshoot by default (about 10 % of the distance).</summary>
    public const float DefaultOvershoot = 1.70158f;

    private const float HalfPi = MathF.PI / 2f;
    /// <summary>
    /// Factor from 10t to radians: one full wave takes 0.3 of the progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    /// <summary>
    /// Applied to 20t, so one wave takes 0.225 of the progress.
    /// </summary>
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    /// <summary>
    /// Only the Back eases read overshoot. An undefined Ease value behaves as Linear.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshoot = DefaultOvershoot) => ease switch
    {
        Ease.Linear => t,
        Ease.SineIn => 1f - MathF.Cos(t * HalfPi),
        Ease.SineOut => MathF.Sin(t * HalfPi),
        Ease.SineInOut => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
        Ease.QuadIn => t * t,
        Ease.QuadOut => 1f - (1f - t) * (1f - t),
        Ease.QuadInOut => PowerInOut(t, 2),
        Ease.CubicIn => t * t * t,
        Ease.CubicOut => 1f - Cube(1f - t),
        Ease.CubicInOut => PowerInOut(t, 3),
        Ease.QuartIn => MathF.Pow(t, 4),
        Ease.QuartOut => 1f - MathF.Pow(1f - t, 4),
        Ease.QuartInOut => PowerInOut(t, 4),
        Ease.QuintIn => MathF.Pow(t, 5),
        Ease.QuintOut => 1f - MathF.Pow(1f - t, 5),
        Ease.QuintInOut => PowerInOut(t, 5),
        Ease.ExpoIn => t <= 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
        Ease.ExpoOut => t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
        Ease.ExpoInOut => ExpoInOut(t),
        Ease.CircIn => 1f - MathF.Sqrt(MathF.Max(0f, 1f - t * t)),
        Ease.CircOut => MathF.Sqrt(MathF.Max(0f, 1f - (t - 1f) * (t - 1f))),
        Ease.CircInOut => CircInOut(t),
        Ease.BackIn => (overshoot + 1f) * t * t * t - overshoot * t * t,
        Ease.BackOut => 1f + (overshoot + 1f) * Cube(t - 1f) + overshoot * (t - 1f) * (t - 1f),
        Ease.BackInOut => BackInOut(t, overshoot),
        Ease.ElasticIn => ElasticIn(t),
        Ease.ElasticOut => ElasticOut(t),
        Ease.ElasticInOut => ElasticInOut(t),
        Ease.BounceIn => 1f - BounceOut(1f - t),
        Ease.BounceOut => BounceOut(t),
        Ease.BounceInOut => t < 0.5f ? (1f - BounceOut(1f - 2f * t)) / 2f : (1f + BounceOut(2f * t - 1f)) / 2f,
        _ => t,
    };

    private static float Cube(float x) => x * x * x;

    /// <summary>
    /// The two halves meet at 0.5: for power 3 at t = 0.5, the first gives 4 * 0.125 and the second
    /// 1 - 1 / 2.
    /// </summary>
    private static float PowerInOut(float t, int power) =>
        t < 0.5f ? MathF.Pow(2f, power - 1) * MathF.Pow(t, power) : 1f - MathF.Pow(-2f * t + 2f, power) / 2f;

    /// <summary>
    /// The ends are returned directly because the powers only come near them: 2^-10 / 2 at t = 0 is
    /// about 0.0005, not 0.
    /// </summary>
    private static float ExpoInOut(float t)
    {
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
    }

    /// <summary>
    /// Max keeps the root's argument from going below zero, which would give NaN.
    /// </summary>
    private static float CircInOut(float t) => t < 0.5f
        ? (1f - MathF.Sqrt(MathF.Max(0f, 1f - 4f * t * t))) / 2f
        : (MathF.Sqrt(MathF.Max(0f, 1f - (-2f * t + 2f) * (-2f * t + 2f))) + 1f) / 2f;

    /// <summary>
    /// Whatever s is, both halves give 0.5 at t = 0.5, so changing the overshoot can't make the
    /// curve jump there.
    /// </summary>
    private static float BackInOut(float t, float overshoot)
    {
        var s = overshoot * 1.525f;
        return t < 0.5f
            ? 4f * t * t * ((s + 1f) * 2f * t - s) / 2f
            : ((2f * t - 2f) * (2f * t - 2f) * ((s + 1f) * (2f * t - 2f) + s) + 2f) / 2f;
    }

    /// <summary>
    /// The 10.75 shift puts the sine at -1 when t reaches 1, so the curve arrives at exactly the
    /// full value.
    /// </summary>
    private static float ElasticIn(float t)
    {
        if (t <= 0f || t >= 1f)
            return t <= 0f ? 0f : 1f;
        return -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod);
    }

    private static float ElasticOut(float t)
    {
        if (t <= 0f || t >= 1f)
            return t <= 0f ? 0f : 1f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f;
    }

    /// <summary>
    /// At t = 0.5 the wave is -1 and both branches give 0.5, so the shift and the period must be
    /// changed together.
    /// </summary>
    private static float ElasticInOut(float t)
    {
        if (t <= 0f || t >= 1f)
            return t <= 0f ? 0f : 1f;
        var wave = MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod);
        return t < 0.5f
            ? -(MathF.Pow(2f, 20f * t - 10f) * wave) / 2f
            : MathF.Pow(2f, -20f * t + 10f) * wave / 2f + 1f;
    }

    /// <summary>
    /// Four parabolas that touch 1 at about t = 0.364, 0.727, 0.909 and 1, with dips to 0.75,
    /// 0.9375 and 0.984375 between them.
    /// </summary>
    private static float BounceOut(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        // The assignment runs before the second t is read, so both factors use the shifted value
        // and their product is its square.
        if (t < 2f / d)
            return n * (t -= 1.5f / d) * t + 0.75f;
        if (t < 2.5f / d)
            return n * (t -= 2.25f / d) * t + 0.9375f;
        return n * (t -= 2.625f / d) * t + 0.984375f;
    }
}
