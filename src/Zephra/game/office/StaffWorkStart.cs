namespace OperationSim;

/// <summary>Sitting down at a desk; once the animation has played, working there.</summary>
public sealed class StaffWorkStart() : StaffWorkState("work_start", crossFade: false)
{
    public override void Execute(CharacterController ctrlor, float delta)
    {
        if (Finished(ctrlor, "work_start"))
            ctrlor.GoStateEx(StaffStateEnum.Work, Seat);
    }
}
