using System.Numerics;

namespace Vessa;

/// <summary>
/// A contact as one collider's behaviours are told of it: the other collider and its body, a point where
/// they touch, the normal there (out of the other collider, toward this one) and the velocity of this
/// side relative to the other when the contact was found. An exit carries the other collider only.
/// </summary>
public readonly record struct Collision(Collider Collider, Rigidbody? Rigidbody, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;
}
