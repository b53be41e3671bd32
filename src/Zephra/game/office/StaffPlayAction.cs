using ZephraEngine;

namespace OperationSim;

/// <summary>A one-off animation named by the parameter; without a name there is nothing to play.</summary>
public sealed class StaffPlayAction : StaffStateBase
{
    public override void OnEnter(CharacterController ctrlor, StaffStateBase? previousState, object? parameter)
    {
        var name = parameter as string;
        LogWrapper.LogDebug("[StaffPlayAction]", name);
        if (name is not null)
            CrossFade(ctrlor, name, 0f);
    }
}
