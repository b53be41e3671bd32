namespace OperationSim;

/// <summary>A break at the desk.</summary>
public sealed class StaffWorkRest() : StaffWorkState("work_rest", crossFade: true);
