/*
 * Gives a box to the physics world and answers ray queries against it. CreateGeom keeps the scaled
 * lengths it built with, and ShapeChanged compares them with the present ones. Raycast works from
 * the fields and the object's matrix instead, so it needs no physics shape.
 */
using System.Numerics;

namespace Vessa;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, both in the object's local units.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    private Vector3 _madeLengths;

    internal override Vector3 LocalCenter => center;

    /// <summary>
    /// Negative sizes or scales count as positive, and a flat side is raised to 1e-4 so the physics
    /// box keeps some thickness.
    /// </summary>
    internal Vector3 Lengths(Vector3 scale) => Vector3.Max(Vector3.Abs(size * scale), new Vector3(1e-4f));

    internal override IntPtr CreateGeom(IntPtr space, Vector3 scale)
    {
        _madeLengths = Lengths(scale);
        return Ode.OdeNative.dCreateBox(space, _madeLengths.X, _madeLengths.Y, _madeLengths.Z);
    }

    internal override bool ShapeChanged(Vector3 scale) => Lengths(scale) != _madeLengths;

    public override bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        var toWorld = Transform.LocalToWorldMatrix;
        if (ray.Direction == Vector3.Zero || !Matrix4x4.Invert(toWorld, out var toLocal))
            return false; // no direction, or flattened to nothing
        // The same parameter runs along the ray in both spaces, so distances found locally are world distances.
        var o = Vector3.Transform(ray.Origin, toLocal);
        // Left unnormalised on purpose: at scale 2, a world distance of 4 is 2 local units, and a
        // direction of length 0.5 still gives 4.
        var d = Vector3.TransformNormal(ray.Direction, toLocal);
        var half = Vector3.Abs(size) * 0.5f;
        var min = center - half;
        var max = center + half;
        var enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        var enterAxis = -1;
        for (var axis = 0; axis < 3; axis++)
        {
            var oa = o[axis];
            var da = d[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                // Parallel to this pair of faces: the ray misses unless it already runs between
                // them.
                if (oa < min[axis] || oa > max[axis])
                    return false;
                continue;
            }
            var t0 = (min[axis] - oa) / da;
            var t1 = (max[axis] - oa) / da;
            if (t0 > t1)
                (t0, t1) = (t1, t0);
            // The latest entry over the axes is where the ray gets inside, and that axis names the
            // face hit.
            if (t0 > enter)
            {
                enter = t0;
                enterAxis = axis;
            }
            exit = MathF.Min(exit, t1);
            if (enter > exit)
                return false;
        }
        if (enter < 0f || enter > maxDistance || enterAxis < 0)
            return false; // starts inside, lies behind, or too far
        var local = Vector3.Zero;
        local[enterAxis] = d[enterAxis] > 0f ? -1f : 1f;
        // The inverse transpose keeps the normal square to the face under uneven scale.
        var normal = Vector3.Normalize(Vector3.TransformNormal(local, Matrix4x4.Transpose(toLocal)));
        hit = new RaycastHit(this, ray.GetPoint(enter), normal, enter);
        return true;
    }
}
