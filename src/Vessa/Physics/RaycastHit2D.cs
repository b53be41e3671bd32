using System.Numerics;

namespace Vessa;

/// <summary>
/// What a 2D cast hit: the collider (null when nothing was hit), the point in world XY, the outline's
/// normal there (zero for a cast that starts inside or a ray through the plane), the distance along the cast
/// and that distance as a fraction of the cast's length (0 for an endless cast).
/// </summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    public bool IsHit => Collider is not null;

    public Transform? Transform => Collider?.Transform;
}
