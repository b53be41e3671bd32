/*
 * Runs the lane walker with its default random choice of next point, one OnRun per Execute.
 */
using ZephraEngine;

namespace OperationSim;

/// <summary>Wandering the walk graph at random on the lane walker.</summary>
public sealed class StaffRun4 : StaffRunBase
{
    public override void OnEnter(CharacterController ctrlor, StaffStateBase? previousState, object? parameter)
    {
        if (SimLineManager.Instance is null)
            GameLogger.LogError("[RunBase] SimLineManager is null!");
        // Comes before the base entry, which picks a destination; a last point already set is
        // kept, so the walk resumes from it.
        if (ctrlor.LastSimPoint is null)
            ctrlor.RandStartPoint();
        base.OnEnter(ctrlor, previousState, parameter);
    }

    public override void Execute(CharacterController ctrlor, float delta) => OnRun(ctrlor, delta);
}
