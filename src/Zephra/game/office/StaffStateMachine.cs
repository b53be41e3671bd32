using Vessa;

namespace OperationSim;

/// <summary>Runs a staff member's current state once per frame.</summary>
public sealed class StaffStateMachine : Behaviour
{
    public StaffStateEnum stateEnum = StaffStateEnum.None;

    [NotPersisted] public StaffStateBase? curState;

    [NotPersisted] public CharacterController? ctrler;

    protected override void OnCreate() => ctrler = GetComponent<CharacterController>();

    /// <summary>
    /// Leaves the current state for <paramref name="state"/>; none, or the current number, changes nothing.
    /// The new state is made before the old one exits, and the number changes once it has been entered.
    /// </summary>
    public void ChangeState(StaffStateEnum state, object? parameter)
    {
        if (state == StaffStateEnum.None || state == stateEnum)
            return;
        var next = StaffStateFactory.GetInstance().createState(state);
        var previous = curState;
        previous?.OnExit(ctrler!, next);
        curState = next;
        next.OnEnter(ctrler!, previous, parameter);
        stateEnum = state;
    }

    public StaffStateEnum GetCurState() => stateEnum;

    protected override void OnUpdate()
    {
        if (curState is not null && ctrler is { IsAlive: true })
            curState.Execute(ctrler, Time.DeltaTime);
    }
}
