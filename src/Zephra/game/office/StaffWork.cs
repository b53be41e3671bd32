/*
 * Puts the staff member in place on entry, then plays "work"; the parameter goes unused.
 */
namespace OperationSim;

/// <summary>Working at the data's seat.</summary>
public sealed class StaffWork : StaffStateBase
{
    public override void OnEnter(CharacterController ctrlor, StaffStateBase? previousState, object? parameter)
    {
        ctrlor.UpdateWorkPosition();
        Play(ctrlor, "work");
    }
}
