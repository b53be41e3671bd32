namespace OperationSim;

/// <summary>Working at a desk in the 3D office.</summary>
public sealed class StaffWork1 : StaffStateBase
{
    public override void OnEnter(CharacterController ctrlor, StaffStateBase? previousState, object? parameter)
    {
        if (SeatOf(ctrlor, parameter, out _) is not { } seat)
            return;
        ctrlor.Transform.Position = seat.Position;
        Play(ctrlor, "work");
    }
}
