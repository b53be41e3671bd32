namespace OperationSim;

/// <summary>The coarse activity that <see cref="CharacterController.SwitchState"/> takes.</summary>
public enum StaffEnum
{
    Idle = 0,
    Work = 1,
}
