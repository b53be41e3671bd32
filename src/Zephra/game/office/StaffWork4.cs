namespace OperationSim;

/// <summary>Working at a desk.</summary>
public sealed class StaffWork4() : StaffWorkState("work", crossFade: true);
