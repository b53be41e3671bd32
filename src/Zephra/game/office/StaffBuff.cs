/*
 * Blends to the "buff" animation on entry; nothing here ends the state.
 */
namespace OperationSim;

/// <summary>Showing a boost.</summary>
public sealed class StaffBuff : StaffStateBase
{
    public override void OnEnter(CharacterController ctrlor, StaffStateBase? previousState, object? parameter) =>
        CrossFade(ctrlor, "buff");
}
