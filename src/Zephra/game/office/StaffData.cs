namespace OperationSim;

/// <summary>Who a staff member is and where it works.</summary>
public sealed class StaffData
{
    public string UID = "";
    public string ConfigId = "";
    public int FloorNum;

    /// <summary>The desk seat it works at; -1 when it has none.</summary>
    public int SeatIndex = -1;
}
