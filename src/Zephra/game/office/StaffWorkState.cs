namespace OperationSim;

/// <summary>A working state at a seat: the seat from the parameter, the staff member put there, an animation.</summary>
public abstract class StaffWorkState : StaffStateBase
{
    private readonly string _animation;
    private readonly bool _crossFade;

    protected StaffWorkState(string animation, bool crossFade)
    {
        _animation = animation;
        _crossFade = crossFade;
    }

    /// <summary>The seat this visit works at.</summary>
    public int Seat { get; private set; }

    public override void OnEnter(CharacterController ctrlor, StaffStateBase? previousState, object? parameter)
    {
        if (SeatOf(ctrlor, parameter, out var seat) is null)
            return;
        Seat = seat;
        ctrlor.UpdateWorkPosition();
        ctrlor.UpdateDirQuaternion();
        if (_crossFade)
            CrossFade(ctrlor, _animation);
        else
            Play(ctrlor, _animation);
    }
}
