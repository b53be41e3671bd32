using System.Numerics;
using Vessa;

namespace OperationSim;

/// <summary>
/// A point of a floor's walk graph, placed in the floor's scene. Walkers keep to one lane of each edge: they
/// leave a point from its exit toward the next one and arrive at the next one's entry, never at a centre.
/// </summary>
public sealed class SimPoint : Behaviour
{
    private const float LaneOffset3D = 0.3f;

    public List<SimPoint?> NextPoints = [];

    /// <summary>A pass-through: a walker leaving it doesn't go back the way it came while it has another choice.</summary>
    public bool IsAssist;

    /// <summary>On rest points, whether the point is free to be taken as a seat.</summary>
    public bool CanRest = true;

    /// <summary>The UID of the staff member holding the point; empty when free.</summary>
    public string OccupyId = "";

    /// <summary>On an assist point, the index in <see cref="NextPoints"/> of the neighbour the last walker came from.</summary>
    public int LasePos = -1;

    public Vector3 Corner1 = new(0.5f, 0f, -0.2f);
    public Vector3 Corner2 = new(0f, 0.3f, 0.1f);
    public Vector3 Corner3 = new(-0.5f, 0f, -0.2f);
    public Vector3 Corner4 = new(0f, -0.3f, -0.4f);

    public Vector3 Position => Transform.Position;

    /// <summary>Where a walker leaves this point toward <paramref name="next"/>.</summary>
    public Vector3 GetNextMovePoint(SimPoint next)
    {
        var here = Position;
        var there = next.Position;
        return CompanyManager.Is3D
            ? here + LaneOffset3D * Vector3.Normalize(UtilVector.RotationMatrix(there - here, 45))
            : GetNextCornerPoint(there - here);
    }

    /// <summary>Where a walker coming from <paramref name="next"/> arrives at this point.</summary>
    public Vector3 GetLastMovePoint(SimPoint next)
    {
        var here = Position;
        var there = next.Position;
        return CompanyManager.Is3D
            ? here + LaneOffset3D * Vector3.Normalize(UtilVector.RotationMatrix(there - here, -45))
            : GetLastCornerPoint(there - here);
    }

    /// <summary>The exit corner for a walk along <paramref name="to"/>: the corner of the quadrant it points into.</summary>
    public Vector3 GetNextCornerPoint(Vector3 to) => Position + Quadrant(to) switch
    {
        1 => Corner1,
        2 => Corner2,
        3 => Corner3,
        4 => Corner4,
        _ => Vector3.Zero,
    };

    /// <summary>The entry corner for a walker coming from direction <paramref name="to"/>: the next corner round from the exit rule.</summary>
    public Vector3 GetLastCornerPoint(Vector3 to) => Position + Quadrant(to) switch
    {
        1 => Corner2,
        2 => Corner3,
        3 => Corner4,
        4 => Corner1,
        _ => Vector3.Zero,
    };

    /// <summary>1 to 4 counter-clockwise from (+x, +y), borders going to the quadrant on the positive side; 0 for a NaN.</summary>
    private static int Quadrant(Vector3 d)
    {
        if (d.X >= 0f && d.Y >= 0f)
            return 1;
        if (d.X < 0f && d.Y >= 0f)
            return 2;
        if (d.X < 0f && d.Y < 0f)
            return 3;
        if (d.X >= 0f && d.Y < 0f)
            return 4;
        return 0;
    }
}
