namespace OperationSim;

/// <summary>Message codes of the staff states; nothing sends any yet.</summary>
public enum StaffStateCmd
{
    None = 0,
}
