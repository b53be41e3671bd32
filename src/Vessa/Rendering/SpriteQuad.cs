using System.Numerics;

namespace Vessa;

/// <summary>
/// One sprite (or flat mesh) to draw: its corners in world space (lower-left, upper-left, upper-right, lower-right, as
/// the texture sees them), texture coordinates (u min, v min, u max, v max; v = 0 at the bottom) and tint.
/// </summary>
public readonly record struct SpriteQuad(
    Renderer Renderer,
    Texture2D Texture,
    Vector3 LowerLeft,
    Vector3 UpperLeft,
    Vector3 UpperRight,
    Vector3 LowerRight,
    Vector4 UV,
    Color Color);
