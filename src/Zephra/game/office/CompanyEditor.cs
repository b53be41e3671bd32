/*
 * Drives the office by hand: a second after creation it sets the camera and the floor map up, and
 * its staff methods then compose small Lua chunks from the public fields and run them in the
 * current Lua environment. Without a Lua manager or environment, nothing runs.
 */
using System.Globalization;
using Vessa;
using ZephraEngine;

namespace OperationSim;

/// <summary>A developer's stand-in for the game: sets the office up and adds staff through the scripts.</summary>
public sealed class CompanyEditor : Behaviour
{
    public string StaffId = "staff_role_01";
    public int FloorNum = 1;
    public int SeatNum = 1;
    public int buildId = 1;
    public string Config = "P_staff_001";

    public static bool Editor { get; private set; }

    protected override void OnCreate()
    {
        Editor = true;
        InvokeAfter(1f, () =>
        {
            SimCamera.Instance?.SetTopPoint(60f);
            SimLineManager.Instance?.InitMap();
        });
    }

    protected override void OnDestroy()
    {
        GameLogger.LogError("OnDestroy");
        Editor = false;
    }

    public void AddStaff() => Run(Head(NextUid()) + "\"; local ConfigId = \"" + Config + "\"; StaffManager:GetInstance():AddStaffByPath(uid,path,floor,ConfigId)");

    public void AddSeatStaff() => Run(Head(NextUid()) + "\"; local SeatNum = " + Number(SeatNum) + "; local ConfigId = \"" + Config +
        "\"; StaffManager:GetInstance():AddStaffByPath(uid,path,floor,ConfigId,function  (staff) StaffManager:GetInstance():SetStaffState(uid, true, SeatNum); end )");

    public void StopLastStaff() => Run(Head(StaffId + Number(buildId)) + "\"; local ai = StaffManager:GetInstance():GetAi(uid); ai:Say();");

    /// <summary>
    /// Advances buildId before using it, so the first uid from the defaults is staff_role_012, and
    /// StopLastStaff can rebuild the latest uid from the unchanged number.
    /// </summary>
    private string NextUid()
    {
        buildId++;
        return StaffId + Number(buildId);
    }

    /// <summary>
    /// Ends inside the open path string, so the caller's text must begin with the closing quote.
    /// </summary>
    private string Head(string uid) =>
        "local uid= \"" + uid + "\"; local floor = " + Number(FloorNum) + "; local path = \"" + StaffId;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Run(string chunk) => LuaManager.GetCurrent()?.GetEnv()?.DoString(chunk, "chunk");
}
