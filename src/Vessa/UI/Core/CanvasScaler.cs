using System.Numerics;

namespace Vessa.UI;

/// <summary>
/// Sets its root canvas's scale factor each frame. Scaling with the screen size and matching width or
/// height by factor m gives s = exp((1 − m)·ln(sw / rw) + m·ln(sh / rh)); the canvas is then
/// (sw / s) × (sh / s) units.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ConstantPixelSize;
    public float scaleFactor = 1f;
    public Vector2 referenceResolution = new(800f, 600f);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height.</summary>
    public float matchWidthOrHeight;

    public float referencePixelsPerUnit = 100f;

    /// <summary>The factor for a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels.</summary>
    public float ComputeScaleFactor(float screenWidth, float screenHeight)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize)
            return scaleFactor > 0f ? scaleFactor : 1f;
        var rw = MathF.Max(referenceResolution.X, 1e-5f);
        var rh = MathF.Max(referenceResolution.Y, 1e-5f);
        var kx = MathF.Max(screenWidth, 1f) / rw;
        var ky = MathF.Max(screenHeight, 1f) / rh;
        switch (screenMatchMode)
        {
            case ScreenMatchMode.Expand:
                return MathF.Min(kx, ky);
            case ScreenMatchMode.Shrink:
                return MathF.Max(kx, ky);
            default:
                var m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
                return (float)Math.Exp((1.0 - m) * Math.Log(kx) + m * Math.Log(ky));
        }
    }

    /// <summary>Applies the factor to the canvas on this object, if it is a root canvas.</summary>
    internal void Apply(Canvas canvas)
    {
        canvas.scaleFactor = ComputeScaleFactor(Screen.Width, Screen.Height);
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
    }
}
