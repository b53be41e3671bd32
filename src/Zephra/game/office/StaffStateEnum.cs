namespace OperationSim;

/// <summary>The staff states by number; scripts use the same numbers.</summary>
public enum StaffStateEnum
{
    Idle = 0,
    Run = 1,
    Work = 2,
    Run1 = 3,
    Work1 = 4,
    Run2 = 5,
    StaffWork = 6,
    StaffWorkFast = 7,
    StaffWorkSlow = 8,
    StaffToRest = 9,
    StaffRest = 10,
    StaffRunStart = 11,
    StaffMove = 12,
    StaffClickPerform = 13,
    StaffBuff = 14,
    StaffWorkStart = 15,
    StaffWorkRest = 16,
    StaffWorkRestLoop = 17,
    StaffPlayAction = 18,
    None = 19,
}
