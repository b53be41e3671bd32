using System.Numerics;

namespace Vessa;

/// <summary>The directional light meshes are lit by this frame: its travel direction, colour and intensity, and the ambient share.</summary>
public readonly record struct SceneLight(Vector3 Direction, Color Color, float Intensity, float Ambient)
{
    /// <summary>Used when a scene has no directional light: from above, a little from the front and the left.</summary>
    public static SceneLight Default => new(Vector3.Normalize(new Vector3(0.3f, -1f, 0.45f)), Color.White, 1f, 0.35f);
}
