using ZephraEngine;

namespace OperationSim;

/// <summary>Walking the route to the chosen rest point; at its end the scripts hear "CHARACTER_REACH".</summary>
public sealed class StaffToRest : StaffRunBase
{
    public const string ReachEvent = "CHARACTER_REACH";

    public override void Execute(CharacterController ctrlor, float delta)
    {
        if (ctrlor.Destination is not null)
        {
            OnRun(ctrlor, delta);
            return;
        }
        LuaHelper.SendEvent(ReachEvent, ctrlor.Data.UID);
        _startRun = false;
    }

    /// <summary>However the walk ends, the rest point is given back; resting takes it again.</summary>
    public override void OnExit(CharacterController ctrlor, StaffStateBase? nextState)
    {
        base.OnExit(ctrlor, nextState);
        ctrlor.ReleaseSitPoint();
    }

    /// <summary>Placed anew after a long wait, it takes the shortest way from there to its rest point.</summary>
    protected override void StartOver(CharacterController ctrlor)
    {
        base.StartOver(ctrlor);
        var floor = SimLineManager.Instance?.GetFloor(ctrlor.FloorNum);
        if (floor is null || ctrlor.Destination is not { } from || ctrlor.SitPoint is not { } rest)
        {
            ctrlor.RoadList = [];
            return;
        }
        var near = floor.GetSimPointNear(rest.Position);
        ctrlor.RoadList = near is null || near == from ? [] : floor.GetShortestByDijkstra(from, near) ?? [];
    }

    /// <summary>The next point of the route, or none when it is used up.</summary>
    public override SimPoint? GetNext(CharacterController ctrlor)
    {
        ctrlor.Destination = null;
        var road = ctrlor.RoadList;
        if (road.Count == 0)
            return null;
        var next = road[0];
        road.RemoveAt(0);
        ctrlor.Destination = next;
        return next;
    }
}
