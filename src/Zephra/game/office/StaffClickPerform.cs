/*
 * Starts "run_click" on entry with a zero blend time, so the reaction cuts in at once.
 */
namespace OperationSim;

/// <summary>The reaction to a tap.</summary>
public sealed class StaffClickPerform : StaffStateBase
{
    public override void OnEnter(CharacterController ctrlor, StaffStateBase? previousState, object? parameter) =>
        CrossFade(ctrlor, "run_click", 0f);
}
