using Vessa;
using ZephraEngine;

namespace OperationSim;

/// <summary>The registry of the office's floors, by floor number.</summary>
public sealed class SimLineManager : SceneSingleton<SimLineManager>
{
    [Persist] private List<SimLines?> _floorMap = [];
    [Persist] private Transform? _floorMask;
    private int _curFloorNum;

    [NotPersisted] public Dictionary<int, SimLines> FloorDic = [];

    public int CurFloorNum => _curFloorNum;

    /// <summary>The floors as authored, for set-up code that builds a scene in code.</summary>
    public List<SimLines?> FloorMap => _floorMap ??= [];

    public Transform? FloorMask
    {
        get => _floorMask;
        set => _floorMask = value;
    }

    /// <summary>
    /// Builds every floor and registers it under its number. A second build starts from an empty registry;
    /// two floors with one number fail at the second, the floors before it staying registered.
    /// </summary>
    public void InitMap()
    {
        FloorDic.Clear();
        foreach (var floor in FloorMap)
        {
            if (floor is not { IsAlive: true })
                continue;
            floor.InitPointList();
            FloorDic.Add(floor.FloorNum, floor);
        }
    }

    public int GetCount() => _floorMap?.Count ?? 0;

    public int GetLowFloor()
    {
        var low = int.MaxValue;
        foreach (var num in FloorDic.Keys)
            low = Math.Min(low, num);
        return low;
    }

    public SimLines? GetFloor(int floorNum) => FloorDic.GetValueOrDefault(floorNum);

    public SimPoint? GetMovePointRand(int floorNum) => GetFloor(floorNum)?.GetMovePointRand();

    public SimPoint? GetMovePointRand(int floorNum, SimPoint? pos) =>
        GetFloor(floorNum) is null ? null : SimLines.GetMovePointRand(pos);

    public Transform? GetSeatPoint(int floorNum, int seat) => GetFloor(floorNum)?.GetSeatPoint(seat);

    public void HideAllFloor()
    {
        foreach (var floor in FloorMap)
        {
            if (floor is { IsAlive: true })
                floor.SceneObject.SetActive(false);
        }
    }

    public void SetFloorActive(int floorNum, bool active) => GetFloor(floorNum)?.SceneObject.SetActive(active);

    /// <summary>Enters (or leaves) a floor: only the entered floor's seats answer touches.</summary>
    public void SetFloorEnter(int floorNum, bool active)
    {
        if (active)
            _curFloorNum = floorNum;
        GetFloor(floorNum)?.SetSeatBoxCollider(active);
    }

    public void SetMaskPosition(float hight)
    {
        if (_floorMask is not { IsAlive: true })
            return;
        var p = _floorMask.Position;
        _floorMask.Position = new System.Numerics.Vector3(p.X, hight, p.Z);
    }
}
