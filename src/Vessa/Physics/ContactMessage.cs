using System.Numerics;

namespace Vessa;

/// <summary>One message to the behaviours of a collider (and of its body's object) about the other collider.</summary>
internal readonly record struct ContactMessage(Collider Receiver, Collider Other, ContactKind Kind, bool Trigger, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity);
