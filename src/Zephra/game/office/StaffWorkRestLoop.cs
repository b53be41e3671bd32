namespace OperationSim;

/// <summary>A long break at the desk.</summary>
public sealed class StaffWorkRestLoop() : StaffWorkState("work_rest_loop", crossFade: true);
