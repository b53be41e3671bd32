using System.Numerics;

namespace Vessa;

/// <summary>What a 3D cast hit: the collider (null when nothing was), the point, the outward normal there and the distance along the cast.</summary>
public readonly record struct RaycastHit(Collider? Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public bool IsHit => Collider is not null;

    public Transform? Transform => Collider?.Transform;
}
