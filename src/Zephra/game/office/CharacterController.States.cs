using Vessa;
using ZephraEngine;

namespace OperationSim;

public sealed partial class CharacterController
{
    public void GoState(StaffStateEnum state) => StateMachine?.ChangeState(Map3D(state), null);

    public void GoStateEx(StaffStateEnum state, object? parm) => StateMachine?.ChangeState(Map3D(state), parm);

    public void GoIdle() => GoState(CompanyManager.Is3D ? StaffStateEnum.Run1 : StaffStateEnum.Run);

    /// <summary>Sends the staff member to work at seat <paramref name="seatPoint"/> of its floor, or back to wandering.</summary>
    public void SwitchState(StaffEnum state, int seatPoint)
    {
        switch (state)
        {
            case StaffEnum.Work:
                if (SimLineManager.Instance?.GetSeatPoint(Data.FloorNum, seatPoint) is null)
                {
                    GameLogger.LogError("Can't Find SeatPos " + seatPoint);
                    return;
                }
                Data.SeatIndex = seatPoint;
                GoStateEx(StaffStateEnum.StaffWorkStart, seatPoint);
                break;
            case StaffEnum.Idle:
                Data.SeatIndex = -1;
                GoIdle();
                break;
        }
    }

    /// <summary>
    /// Sends the staff member along the shortest route to the nearest free rest point, which it takes at once.
    /// A point taken by an earlier ask is given back, and a desk seat held is freed.
    /// </summary>
    public bool ToRest()
    {
        if (StateMachine?.GetCurState() == StaffStateEnum.StaffRest || _destination is null)
            return false;
        var route = SimLineManager.Instance?.GetFloor(FloorNum)?.GetRoadToRestPoint(_destination);
        if (route is null || route.Count <= 1)
            return false;
        ReleaseSitPoint();
        Data.SeatIndex = -1;
        var rest = route[^1];
        route.RemoveAt(route.Count - 1);
        _roadList = route;
        _sitPoint = rest;
        HoldSitPoint();
        GoState(StaffStateEnum.StaffToRest);
        return true;
    }

    /// <summary>Puts the staff member at its data's seat, turned as the seat is.</summary>
    public void UpdateWorkPosition()
    {
        if (SimLineManager.Instance?.GetSeatPoint(Data.FloorNum, Data.SeatIndex) is not { } seat)
            return;
        Transform.Position = seat.Position;
        Transform.LocalEulerAngles = seat.LocalEulerAngles;
    }

    /// <summary>Chooses the next point from <see cref="LastSimPoint"/> at random and heads there.</summary>
    public SimPoint? GetNext()
    {
        var from = _lastSimPoint;
        var next = SimLineManager.Instance?.GetMovePointRand(FloorNum, from);
        _destination = next;
        if (next is { IsAssist: true } && from is not null)
            next.LasePos = next.NextPoints.LastIndexOf(from);
        return next;
    }

    /// <summary>Places the staff member at a random spot of a random lane of its floor; stays put when the floor has none.</summary>
    public void RandStartPoint()
    {
        _lastSimPoint = SimLineManager.Instance?.GetMovePointRand(FloorNum);
        _destination = null;
        if (_lastSimPoint is null || GetNext() is not { } next)
            return;
        var exit = _lastSimPoint.GetNextMovePoint(next);
        var entry = next.GetLastMovePoint(_lastSimPoint);
        Transform.Position = exit + SimRandom.Value() * (entry - exit);
    }

    /// <summary>Takes <see cref="SitPoint"/>: no one else rests there until it is given back.</summary>
    internal void HoldSitPoint()
    {
        if (_sitPoint is not { IsAlive: true })
            return;
        _sitPoint.CanRest = false;
        _holdsSitPoint = true;
    }

    /// <summary>Gives <see cref="SitPoint"/> back when this staff member holds it.</summary>
    internal void ReleaseSitPoint()
    {
        if (_holdsSitPoint && _sitPoint is { IsAlive: true })
            _sitPoint.CanRest = true;
        _holdsSitPoint = false;
    }

    /// <summary>Frees every point this staff member holds on <paramref name="floor"/>: its rest point and every walk point it claims.</summary>
    internal void ReleaseClaims(SimLines? floor)
    {
        ReleaseSitPoint();
        ReleaseWalkClaims();
        if (floor is null || Data.UID.Length == 0)
            return;
        foreach (var point in floor.Lines)
        {
            if (point.IsAlive && point.OccupyId == Data.UID)
                point.OccupyId = "";
        }
    }

    /// <summary>Clears the claims on the points it stands between.</summary>
    internal void ReleaseWalkClaims()
    {
        if (Data.UID.Length == 0)
            return;
        if (_lastSimPoint is { IsAlive: true } last && last.OccupyId == Data.UID)
            last.OccupyId = "";
        if (_destination is { IsAlive: true } next && next.OccupyId == Data.UID)
            next.OccupyId = "";
    }

    private static StaffStateEnum Map3D(StaffStateEnum state) => !CompanyManager.Is3D ? state : state switch
    {
        StaffStateEnum.Work => StaffStateEnum.Work1,
        StaffStateEnum.Run => StaffStateEnum.Run1,
        _ => state,
    };
}
