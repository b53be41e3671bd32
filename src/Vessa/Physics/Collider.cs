using System.Numerics;

namespace Vessa;

/// <summary>
/// A solid shape in 3D space, moved, turned and scaled with its object, on its object's layer. Only enabled
/// colliders on active objects take part in queries (<see cref="Physics"/>). Once a <see cref="Rigidbody"/>
/// is in use the collider is also a shape of the physics world: part of the nearest enabled body on its
/// object or above it, or a static shape when there is none. A trigger (<see cref="isTrigger"/>) stops
/// nothing; it only reports what passes through it.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;

    // The physics world's record of this collider: its slot and shape, the body it is part of, and the
    // pose last given to the shape.
    internal int Slot = -1;
    internal IntPtr Geom;
    internal Rigidbody? GeomBody;
    internal Vector3 GeomPosition;
    internal Quaternion GeomRotation;

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody => GeomBody ?? Physics.BodyOf(this);

    /// <summary>
    /// Where a ray first enters the shape, within <paramref name="maxDistance"/>, and the outward normal there.
    /// A ray that starts inside the shape doesn't hit it.
    /// </summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>The shape's centre in the object's local units.</summary>
    internal virtual Vector3 LocalCenter => Vector3.Zero;

    /// <summary>Makes the physics shape at the origin, scaled by <paramref name="scale"/>, in <paramref name="space"/>.</summary>
    internal abstract IntPtr CreateGeom(IntPtr space, Vector3 scale);

    /// <summary>Whether the shape made last no longer matches the fields or the scale.</summary>
    internal abstract bool ShapeChanged(Vector3 scale);

    /// <summary>Frees what the shape holds besides itself (a triangle mesh's copy of the mesh).</summary>
    internal virtual void ReleaseGeomData() { }

    protected internal override void OnEnable() => Physics.Register(this);

    protected internal override void OnDisable() => Physics.Unregister(this);
}
