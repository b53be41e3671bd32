/*
 * Plays a getting-up animation once, polling the animator each Execute, and then hands over to the
 * Run state.
 */
using System.Numerics;

namespace OperationSim;

/// <summary>Getting up to walk: faces the viewer, plays "run_start" to its end, then wanders.</summary>
public sealed class StaffRunStart : StaffStateBase
{
    public override void OnEnter(CharacterController ctrlor, StaffStateBase? previousState, object? parameter)
    {
        // Placing comes before the animation, so a staff member without a last point gets up at
        // its start spot.
        if (ctrlor.LastSimPoint is null)
            ctrlor.RandStartPoint();
        var facing = ctrlor.LookAt(new Vector2(0f, -1f));
        ctrlor.Transform.Rotation = facing;
        ctrlor.DirQuaternion = facing;
        ctrlor.UpdateDirQuaternion();
        Play(ctrlor, "run_start");
    }

    public override void Execute(CharacterController ctrlor, float delta)
    {
        if (Finished(ctrlor, "run_start"))
            ctrlor.GoState(StaffStateEnum.Run);
    }
}
