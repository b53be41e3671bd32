using Vessa;
using ZephraEngine;

namespace OperationSim;

/// <summary>A state of a staff member. States are made per change and hold only what one visit needs.</summary>
public abstract class StaffStateBase
{
    /// <summary>Entered; <paramref name="parameter"/> is a boxed seat index or an animation name, or none.</summary>
    public virtual void OnEnter(CharacterController ctrlor, StaffStateBase? previousState, object? parameter)
    {
    }

    public virtual void OnExit(CharacterController ctrlor, StaffStateBase? nextState)
    {
    }

    public virtual void Execute(CharacterController ctrlor, float delta)
    {
    }

    public virtual bool OnMessage(CharacterController ctrlor, CharacterController? sendCtrlor, StaffStateCmd msg, object? parameter) => false;

    /// <summary>Whether <paramref name="xstate"/> is the state of number <paramref name="state"/>; false for <see cref="StaffStateEnum.None"/>.</summary>
    public static bool IsState(StaffStateBase? xstate, StaffStateEnum state) =>
        xstate is not null && StaffStateFactory.GetInstance().getStateCalssName(state) is { } name && xstate.GetType().FullName == name;

    /// <summary>Starts an animation state on the base layer.</summary>
    protected static void Play(CharacterController ctrlor, string name) => ctrlor.StaffAnimator?.Play(name, 0);

    /// <summary>Blends to an animation state over a fraction of its length.</summary>
    protected static void CrossFade(CharacterController ctrlor, string name, float duration = 0.1f) =>
        ctrlor.StaffAnimator?.CrossFade(name, duration, 0);

    /// <summary>Whether the base layer's current state is <paramref name="name"/> and has played to its end.</summary>
    protected static bool Finished(CharacterController ctrlor, string name) =>
        ctrlor.StaffAnimator?.GetCurrentAnimatorStateInfo(0) is { } info && info.IsName(name) && info.NormalizedTime >= 1f;

    /// <summary>
    /// The seat a working state is entered with (the boxed int; none or 0 picks 1 to 6 at random) and its
    /// transform on the staff member's floor; a missing seat is logged and gives none.
    /// </summary>
    protected static Transform? SeatOf(CharacterController ctrlor, object? parameter, out int seat)
    {
        seat = parameter is int given && given != 0 ? given : SimRandom.Range(1, 7);
        var found = SimLineManager.Instance?.GetSeatPoint(ctrlor.FloorNum, seat);
        if (found is null)
            GameLogger.LogError("Can't Find SeatPos " + seat);
        return found;
    }
}
