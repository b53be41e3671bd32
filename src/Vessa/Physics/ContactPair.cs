using System.Numerics;

namespace Vessa;

/// <summary>Two colliders that touched in a step: whether one is a trigger, and the first contact point (its normal out of B toward A).</summary>
internal readonly record struct ContactPair(Collider A, Collider B, bool Trigger, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public static long Key(int slotA, int slotB) =>
        slotA < slotB ? ((long)slotA << 32) | (uint)slotB : ((long)slotB << 32) | (uint)slotA;
}
