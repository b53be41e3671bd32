namespace Vessa.UI;

/// <summary>How a canvas scaler picks the scale factor.</summary>
public enum CanvasScaleMode
{
    /// <summary>A fixed factor: one canvas unit is <see cref="CanvasScaler.scaleFactor"/> screen pixels.</summary>
    ConstantPixelSize = 0,

    /// <summary>The reference resolution is fitted to the screen (see <see cref="ScreenMatchMode"/>).</summary>
    ScaleWithScreenSize = 1,
}
