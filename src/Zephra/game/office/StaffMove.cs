/*
 * Walks a staff member in a straight line to DestinationPoint, without the walk graph choosing the
 * way. Each Execute takes one step through MoveStep, which turns and moves the body unless Blocked
 * finds someone in front. The arrival event goes out once per entry, after the last step has been
 * made.
 */
using System.Numerics;
using Vessa;
using ZephraEngine;

namespace OperationSim;

/// <summary>Walking straight to <see cref="CharacterController.DestinationPoint"/>; on arrival the scripts hear "CHARACTER_REACH".</summary>
public sealed class StaffMove : StaffStateBase
{
    /// <summary>
    /// Step length handed to MoveDir per Execute; delta scales only the turn.
    /// </summary>
    private const float Step = 1.5f / 100f;
    private const float CastLength = 1.8f;
    private static readonly Vector3 s_castLift = new(0f, 0.5f, 0f);
    private bool _running;

    public override void OnEnter(CharacterController ctrlor, StaffStateBase? previousState, object? parameter)
    {
        CrossFade(ctrlor, "run");
        _running = true;
    }

    public override void OnExit(CharacterController ctrlor, StaffStateBase? nextState) => ctrlor.MoveNextState = true;

    public override void Execute(CharacterController ctrlor, float delta)
    {
        if (!_running)
            return;
        var v = ctrlor.DestinationPoint - ctrlor.Transform.Position;
        var m = MathF.Sqrt(v.X * v.X + v.Y * v.Y);
        // Farther than one step, the offset is cut to step length in X and Y: (0.3, 0.4) has m 0.5
        // and becomes (0.009, 0.012).
        if (m > Step)
        {
            MoveStep(ctrlor, v / m * Step, delta);
            return;
        }
        // A blocked last step returns before the event, so arrival is tried again next frame.
        if (!MoveStep(ctrlor, v, delta))
            return;
        LogWrapper.LogInfo("[StaffMove] CHARACTER_REACH:", ctrlor.DestinationPoint);
        LuaHelper.SendEvent(StaffToRest.ReachEvent, ctrlor.Data.UID);
        _running = false;
    }

    private static bool MoveStep(CharacterController ctrlor, Vector3 v, float delta)
    {
        if (Blocked(ctrlor, v))
            return false;
        var wanted = ctrlor.LookAt(v.X, v.Y);
        ctrlor.Transform.Rotation = Rotations.Lerp(ctrlor.Transform.Rotation, wanted, delta * 10f);
        ctrlor.DirQuaternion = wanted;
        ctrlor.UpdateDirQuaternion();
        ctrlor.MoveDir(v);
        return true;
    }

    private static bool Blocked(CharacterController ctrlor, Vector3 v)
    {
        if (!ctrlor.MoveNextState)
            return false;
        var flat = new Vector3(v.X, 0f, v.Z);
        if (flat.LengthSquared() < 1e-12f)
            return false;
        var t = ctrlor.Transform;
        if (!Physics.Raycast(t.Position + s_castLift, Vector3.Normalize(flat), out var hit, CastLength, StaffRunBase.BlockMask, t))
            return false;
        var other = hit.Transform!.GetComponent<CharacterController>();
        // Someone between lanes (MoveNextState false) blocks, as does one with the same two walk
        // points; a hit without a controller doesn't.
        return other is not null && ((other.Destination == ctrlor.Destination && other.LastSimPoint == ctrlor.LastSimPoint) || !other.MoveNextState);
    }
}
