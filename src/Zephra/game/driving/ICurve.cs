namespace CarGame;

/// <summary>A value along a curve for t in [0, 1].</summary>
public interface ICurve
{
    float At(float t);
}
