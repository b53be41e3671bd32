using System.Numerics;

namespace Vessa;

/// <summary>
/// A solid shape in 3D space, moved, turned and scaled with its object, on its object's layer. Only enabled
/// colliders on active objects take part in queries (<see cref="Physics"/>).
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>
    /// Where a ray first enters the shape, within <paramref name="maxDistance"/>, and the outward normal there.
    /// A ray that starts inside the shape doesn't hit it.
    /// </summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    protected internal override void OnEnable() => Physics.Register(this);

    protected internal override void OnDisable() => Physics.Unregister(this);
}
