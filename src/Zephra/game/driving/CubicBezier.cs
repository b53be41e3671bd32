namespace CarGame;

/// <summary>A one-dimensional cubic Bézier curve through its four control values.</summary>
public readonly record struct CubicBezier(float k0, float k1, float k2, float k3) : ICurve
{
    public float At(float u)
    {
        var v = 1f - u;
        return v * v * v * k0 + 3f * v * v * u * k1 + 3f * v * u * u * k2 + u * u * u * k3;
    }
}
