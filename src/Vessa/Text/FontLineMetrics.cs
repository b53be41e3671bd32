namespace Vessa;

/// <summary>A font's vertical metrics at one size, in pixels: ascent above the baseline, descent below it (negative).</summary>
public readonly record struct FontLineMetrics(float Ascent, float Descent, float LineGap)
{
    /// <summary>Baseline to baseline at line spacing 1.</summary>
    public float LineHeight => Ascent - Descent + LineGap;
}
