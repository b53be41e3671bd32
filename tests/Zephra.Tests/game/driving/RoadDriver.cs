using System.Numerics;
using Vessa;

namespace CarGame.Tests;

/// <summary>
/// Drives a generated road with the one button as a careful player would: it presses when the car is one
/// drift radius short of a corner's centre line (the quarter circle then ends on the next run's centre line)
/// and releases at the same distance before each turn back to forward, the turn into the finish cell included.
/// </summary>
public sealed class RoadDriver
{
    private readonly List<(GridPos Cell, bool Right)> _turns = [];
    private readonly List<MeshType> _pieces = [];
    private readonly Vector2 _scale;
    private readonly float _radius;
    private int _next;

    public RoadDriver(GroundGenerator road, float driftRadius)
    {
        _scale = road.gridScale;
        _radius = driftRadius;
        // The road's cells from the start, then the finish cell: it may lie to the side of the last road cell
        // when the last pass turned, and the car has to turn into it.
        var path = new List<GridPos>();
        var pos = new GridPos(0, 0);
        while (true)
        {
            path.Add(pos);
            _pieces.Add(road.MeshTypeAt(pos));
            if (road.isRoad(pos + new GridPos(0, 1)))
                pos += new GridPos(0, 1);
            else if (road.isRoad(pos + new GridPos(1, 0)))
                pos += new GridPos(1, 0);
            else
                break;
        }
        path.Add(road.EndPos);
        var heading = new GridPos(0, 1);
        for (var i = 0; i + 1 < path.Count; i++)
        {
            var next = new GridPos(path[i + 1].x - path[i].x, path[i + 1].y - path[i].y);
            if (next != heading)
                _turns.Add((path[i], next.x == 1));
            heading = next;
        }
    }

    public int TurnCount => _turns.Count;

    /// <summary>The road's pieces from the start.</summary>
    public IReadOnlyList<MeshType> Pieces => _pieces;

    /// <summary>Back at the start: the first corner is next again.</summary>
    public void Restart(ScriptedInputSource input)
    {
        _next = 0;
        input.ReleaseMouse();
    }

    /// <summary>Presses or releases for the corner ahead of <paramref name="car"/>; call once a frame.</summary>
    public void Steer(Vector3 car, ScriptedInputSource input)
    {
        if (_next >= _turns.Count)
            return;
        var (cell, right) = _turns[_next];
        if (right && car.Z >= cell.y * _scale.Y - _radius)
        {
            input.PressMouse();
            _next++;
        }
        else if (!right && car.X >= cell.x * _scale.X - _radius)
        {
            input.ReleaseMouse();
            _next++;
        }
    }
}
