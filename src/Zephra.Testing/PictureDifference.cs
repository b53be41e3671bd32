namespace Zephra.Testing;

/// <summary>How far a picture is from its reference: the pixels off by more than the tolerance, and the largest channel difference.</summary>
public sealed record PictureDifference(int Width, int Height, int DifferentPixels, int LargestDifference)
{
    public int Pixels => Width * Height;

    public double DifferentFraction => Pixels == 0 ? 0 : (double)DifferentPixels / Pixels;
}
