using System.Numerics;

namespace Vessa;

/// <summary>
/// A light. Meshes are lit by one directional light, the first enabled one in the scenes: it shines along
/// its transform's +z. Other kinds are kept for content but light nothing.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.White;
    public float intensity = 1f;

    /// <summary>The way the light travels, in world space.</summary>
    public Vector3 Direction => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Transform.Rotation));
}
