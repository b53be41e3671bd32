/*
 * Gives the physics engine a sphere geom and answers raycasts against the same ball by direct
 * calculation. Both take their size from WorldRadius, and CreateGeom stores the radius it used so
 * ShapeChanged can compare against it.
 */
using System.Numerics;

namespace Vessa;

/// <summary>A ball of <see cref="radius"/> around <see cref="center"/>, in the object's local units (scaled by its largest axis).</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    private float _madeRadius;

    internal override Vector3 LocalCenter => center;

    internal float WorldRadius(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        // Radius 0.5 at scale (1, -3, 2) gives 1.5; the floor keeps a zero radius or scale from
        // yielding a zero-sized sphere.
        return MathF.Max(MathF.Abs(radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), 1e-4f);
    }

    internal override IntPtr CreateGeom(IntPtr space, Vector3 scale)
    {
        _madeRadius = WorldRadius(scale);
        return Ode.OdeNative.dCreateSphere(space, _madeRadius);
    }

    internal override bool ShapeChanged(Vector3 scale) => WorldRadius(scale) != _madeRadius;

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var d = ray.Direction;
        if (d == Vector3.Zero)
            return false;
        var c = Transform.TransformPoint(center);
        var r = WorldRadius(Transform.LossyScale);
        var toOrigin = ray.Origin - c;
        var b = Vector3.Dot(toOrigin, d);
        var q = toOrigin.LengthSquared() - r * r;
        if (q <= 0f)
            return false; // starts inside
        // Roots of t² + 2bt + q = 0, which assumes a unit direction: from 5 away with radius 1, b
        // = -5 and q = 24 give 4 and 6.
        var discriminant = b * b - q;
        if (discriminant < 0f)
            return false;
        var t = -b - MathF.Sqrt(discriminant);
        // With q positive both roots share a sign, so a negative t means the ball lies behind the
        // origin.
        if (t < 0f || t > maxDistance)
            return false;
        var point = ray.Origin + d * t;
        hit = new RaycastHit(this, point, Vector3.Normalize(point - c), t);
        return true;
    }
}
