using System.Numerics;
using Vessa;
using Vessa.Lua;
using ZephraEngine;

namespace OperationSim;

/// <summary>
/// What the scripts ask of the company as a whole: staff hired onto floors, seats given and taken, floors
/// opened, and what the staff and the front desk say.
/// </summary>
public sealed class CompanyManager : SceneSingleton<CompanyManager>
{
    public const string SeatClickEvent = "PRODUCTION_SEAT_CLICK";
    private const int MaxFloor = 4;
    private const int MaxFloor3D = 2;
    private const int FrontDeskFloor = 0;

    /// <summary>Set by the scene document; selects the 3D walk rules and states.</summary>
#pragma warning disable CS0649
    [Persist] private bool _is3D;
#pragma warning restore CS0649

    /// <summary>Whether the office is the 3D one; the scene sets it, scripts may too.</summary>
    public static bool Is3D { get; set; }

    protected override void OnCreate() => Is3D = _is3D;

    /// <summary>Hires a staff member onto a floor; floors above the building's top are ignored.</summary>
    public void AddStaff(string uid, string id, int floor)
    {
        if (floor > MaxFloor || (Is3D && floor > MaxFloor3D))
            return;
        StaffManager.Instance?.AddStaff(uid, id, floor, null);
    }

    /// <summary>Seats a staff member (whoever sat there on its floor goes back to wandering), or sends it from its seat.</summary>
    public void SetStaff(string uid, bool work, int seatPos)
    {
        var manager = StaffManager.Instance;
        var s = manager?.GetStaff(uid);
        if (!work)
        {
            if (s is null)
                GameLogger.LogError("ctrl is null " + uid);
            else
                s.SwitchState(StaffEnum.Idle, 0);
            return;
        }
        if (s is null)
            return;
        foreach (var c in manager!.Staffs)
        {
            if (c.Data.SeatIndex != seatPos || c.FloorNum != s.FloorNum)
                continue;
            if (c == s)
                return;
            c.SwitchState(StaffEnum.Idle, 0);
        }
        s.SwitchState(StaffEnum.Work, seatPos);
    }

    /// <summary>Sets the front desk of the ground floor to work.</summary>
    public void InitFloor(int num)
    {
        foreach (var ctrl in FrontDesk(FrontDeskFloor))
            ctrl.SwitchState(StaffEnum.Work, -1);
    }

    /// <summary>Shows the floors of <c>floors.openList</c> (each entry's <c>level</c>), and <c>floors.close</c> when <c>floors.isClose</c>.</summary>
    public void InitCompany(LuaTable? floors)
    {
        if (Is3D || floors is null)
        {
            floors?.Dispose();
            return;
        }
        var lines = SimLineManager.Instance;
        try
        {
            lines?.HideAllFloor();
            if (floors["openList"] is LuaTable openList)
            {
                using (openList)
                {
                    foreach (var (key, value) in openList.Entries())
                    {
                        if (key is not (int or long or double) || value is not LuaTable entry)
                            continue;
                        using (entry)
                        {
                            if (ToInt(entry["level"]) is { } level)
                                lines?.SetFloorActive(level, true);
                        }
                    }
                }
            }
            if (floors["isClose"] is true && ToInt(floors["close"]) is { } close)
                lines?.SetFloorActive(close, true);
        }
        finally
        {
            floors.Dispose();
        }
    }

    /// <summary>One front-desk staff member of the floor, at random, says <paramref name="text"/> and keeps it shown.</summary>
    public void FrontDeskOrder(int floorNumOfRE, string text)
    {
        if (Is3D)
            return;
        var desk = FrontDesk(floorNumOfRE);
        if (desk.Count == 0)
            return;
        var ctrl = desk[SimRandom.Range(0, desk.Count)];
        ctrl.KeepText = text;
        ctrl.Say(text, 0f);
    }

    public void FrontDeskOrderClose(int floorNumOfRE)
    {
        if (Is3D)
            return;
        foreach (var ctrl in FrontDesk(floorNumOfRE))
        {
            ctrl.ClearDialog();
            ctrl.HideSay();
        }
    }

    public void StaffSay(string uid, string text, Action<string>? callBack)
    {
        if (!Is3D)
            StaffManager.Instance?.GetStaff(uid)?.SayDialog(text, callBack);
    }

    public void RemoveStaffSay(string uid)
    {
        if (!Is3D)
            StaffManager.Instance?.GetStaff(uid)?.RemoveSayDialog();
    }

    /// <summary>The seat (or other 2D collider) under the first touch, or under the mouse on the desktop; none without one.</summary>
    public static Transform? GetSeatTrans()
    {
        Vector2 screen;
        if (Application.IsMobilePlatform)
        {
            if (Input.TouchCount == 0)
                return null;
            screen = Input.GetTouch(0).Position;
        }
        else
        {
            screen = Input.MousePosition;
        }
        if (CameraManager.MainCamera is not { } camera)
            return null;
        var ray = camera.ScreenPointToRay(screen);
        return Physics2D.Raycast(new Vector2(ray.Origin.X, ray.Origin.Y), new Vector2(ray.Direction.X, ray.Direction.Y)).Transform;
    }

    private static List<CharacterController> FrontDesk(int floorNum)
    {
        var found = new List<CharacterController>();
        if (SimLineManager.Instance?.GetFloor(floorNum) is { } floor)
        {
            foreach (var ctrl in floor.SpecialCtrls)
            {
                if (ctrl is { IsAlive: true })
                    found.Add(ctrl);
            }
        }
        return found;
    }

    private static int? ToInt(object? value) => value switch
    {
        long l => (int)l,
        double d => (int)d,
        int i => i,
        _ => null,
    };
}
