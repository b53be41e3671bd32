/*
 * Finds and shows the "Fire" child on entry, then places the staff member and plays "work_fast";
 * leaving hides that child.
 */
using Vessa;
using ZephraEngine;

namespace OperationSim;

/// <summary>Working fast at the data's seat, with the "Fire" effect shown.</summary>
public sealed class StaffWorkFast : StaffStateBase
{
    /// <summary>
    /// Kept from OnEnter for OnExit; while null, both skip the effect.
    /// </summary>
    private Transform? _fire;

    public override void OnEnter(CharacterController ctrlor, StaffStateBase? previousState, object? parameter)
    {
        _fire = Utilities.GetChild(ctrlor.Transform, "Fire");
        _fire?.SceneObject.SetActive(true);
        ctrlor.UpdateWorkPosition();
        Play(ctrlor, "work_fast");
    }

    public override void OnExit(CharacterController ctrlor, StaffStateBase? nextState) => _fire?.SceneObject.SetActive(false);
}
