/*
 * Gives the point-to-point wander of StaffFreeWander its movement on the X-Z plane. The base
 * Execute hands Move a step; Move turns the body, casts a ray ahead, then walks on, pauses or
 * sidesteps.
 */
using System.Numerics;
using Vessa;

namespace OperationSim;

/// <summary>Wandering in the 3D office: turning toward the way, pausing behind someone going the same way, stepping aside otherwise.</summary>
public sealed class StaffRun1 : StaffFreeWander
{
    private const float CastLength = 0.8f;
    private static readonly Vector3 s_castLift = new(0f, 0.5f, 0f);

    protected override Vector3 Flatten(Vector3 v) => new(v.X, 0f, v.Z);

    protected override void Move(CharacterController ctrlor, Vector3 v, float delta)
    {
        var t = ctrlor.Transform;
        if (v.LengthSquared() > 1e-12f)
            t.Rotation = Rotations.Lerp(t.Rotation, Rotations.LookRotation(v), delta * 10f);
        var flat = new Vector3(v.X, 0f, v.Z);
        if (flat.LengthSquared() < 1e-12f ||
            !Physics.Raycast(t.Position + s_castLift, Vector3.Normalize(flat), out var hit, CastLength, StaffRunBase.BlockMask, t))
        {
            _hitCount = 0;
            ctrlor.MoveDir(v);
            return;
        }
        var forward = t.TransformDirection(Vector3.UnitZ);
        var otherForward = hit.Transform!.TransformDirection(Vector3.UnitZ);
        if (Vectors.Angle(otherForward, forward) < 30f)
        {
            // The base Execute counts this second down before it calls Move again.
            _stopTime = 1f;
            return;
        }
        _hitCount++;
        // From the tenth blocked step without a clear one between, a next point within 0.5 units
        // counts as reached, so someone standing on it doesn't hold the walker there.
        if (_hitCount > 9 && _next is not null && Vector3.Distance(t.Position, _next.Position) <= 0.5f)
            Advance(ctrlor);
        ctrlor.MoveDir(UtilVector.RotationMatrix(v, 45f));
    }
}
