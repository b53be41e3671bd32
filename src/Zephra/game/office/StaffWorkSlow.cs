namespace OperationSim;

/// <summary>Working slowly at the data's seat.</summary>
public sealed class StaffWorkSlow : StaffStateBase
{
    public override void OnEnter(CharacterController ctrlor, StaffStateBase? previousState, object? parameter)
    {
        ctrlor.UpdateWorkPosition();
        Play(ctrlor, "work_slow");
    }
}
