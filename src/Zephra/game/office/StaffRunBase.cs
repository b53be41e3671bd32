using System.Numerics;
using Vessa;
using ZephraEngine;

namespace OperationSim;

/// <summary>
/// The lane walker: moves a staff member from the exit of the point it left to the entry of the point it
/// heads for, claims that point shortly before arriving so that two don't stack up on it, and waits at most
/// 10 seconds for a point someone else holds, or behind someone on its lane, before starting over somewhere else.
/// </summary>
public abstract class StaffRunBase : StaffStateBase
{
    private const float OccupyWaitSeconds = 10f;
    private const int MaxSteps = 10;
    private const float BlockCastLength = 2f;
    private static readonly Vector3 s_castLift = new(0f, 0.5f, 0f);
    private static int s_blockMask;

    protected float _speed = 0.5f;
    protected bool _isOccupyReturn;
    protected float _occupyReturnTime;
    protected int cout;
    protected Quaternion _curQuaternion = Quaternion.Identity;
    protected bool _startRun;

    /// <summary>How long the walker has been held up by someone ahead on its lane.</summary>
    private float _blockedTime;

    private SimPoint? _keptLast;
    private SimPoint? _keptDestination;
    private bool _keptMoveNext;

    public bool IsRunning => _startRun;

    /// <summary>The walking entry: a destination when there is none, the run animation, and the walker on.</summary>
    public override void OnEnter(CharacterController ctrlor, StaffStateBase? previousState, object? parameter)
    {
        if (ctrlor.Destination is null)
            GetNext(ctrlor);
        CrossFade(ctrlor, "run");
        _startRun = true;
    }

    /// <summary>
    /// Off the walk (to a seat, a rest point or an action): the points it claims are let go, so that walkers
    /// don't wait on someone who sits elsewhere; back on the walk it claims them again as it comes near.
    /// </summary>
    public override void OnExit(CharacterController ctrlor, StaffStateBase? nextState)
    {
        ctrlor.MoveNextState = true;
        CleanOccupyId(ctrlor);
    }

    /// <summary>The next point to head for; the random choice of the walk graph unless a state has a route.</summary>
    public virtual SimPoint? GetNext(CharacterController ctrlor) => ctrlor.GetNext();

    /// <summary>How near the entry a walker claims its destination, and how far past the exit it lets go of the point behind.</summary>
    public static float ClaimRadius(float seg) => seg < 0.5f ? 0f : seg > 0.5f && seg < 3f ? seg / 3f : 1f;

    /// <summary>One frame of walking.</summary>
    public void OnRun(CharacterController ctrlor, float delta)
    {
        if (!_startRun)
            return;
        if (ctrlor.Destination is null)
            GetNext(ctrlor);
        if (ctrlor.LastSimPoint is not { } last || ctrlor.Destination is not { } next)
        {
            // Nowhere to go from here (no neighbours, or no floor yet): start over at a fresh spot when there is one.
            CleanOccupyId(ctrlor);
            ctrlor.RandStartPoint();
            return;
        }
        var uid = ctrlor.Data.UID;
        var position = ctrlor.Transform.Position;
        var exit = last.GetNextMovePoint(next);
        var entry = next.GetLastMovePoint(last);
        var r = ClaimRadius(UtilVector.DistanceXY(entry, exit));

        if (last.OccupyId == uid && ctrlor.MoveNextState && UtilVector.DistanceXY(position, exit) >= r)
            last.OccupyId = "";

        if (UtilVector.DistanceXY(position, entry) < r)
        {
            if (next.OccupyId.Length != 0 && next.OccupyId != uid)
            {
                if (!_isOccupyReturn)
                {
                    _isOccupyReturn = true;
                    _occupyReturnTime = 0f;
                }
                else
                {
                    _occupyReturnTime += delta;
                    if (_occupyReturnTime >= OccupyWaitSeconds)
                    {
                        _isOccupyReturn = false;
                        StartOver(ctrlor);
                    }
                }
                return;
            }
            next.OccupyId = uid;
        }

        _isOccupyReturn = false;
        _keptLast = last;
        _keptDestination = next;
        _keptMoveNext = ctrlor.MoveNextState;
        cout = 0;
        var target = GetNextPoint(ctrlor, position, _speed / 100f);
        if (target != Vector3.Zero)
        {
            var v = target - position;
            if (!MoveDirByHit(ctrlor, v))
            {
                _blockedTime = 0f;
                _curQuaternion = ctrlor.LookAt(v.X, v.Y);
                ctrlor.Transform.Rotation = Rotations.Lerp(ctrlor.Transform.Rotation, _curQuaternion, delta * 10f);
                ctrlor.DirQuaternion = _curQuaternion;
                ctrlor.MoveDir(v);
                return;
            }
        }
        ResetPoint(ctrlor);
        // Held up as long as a taken point may be waited for: a queue whose head can't move (a crowd
        // round a point, walkers that each wait for the other) would otherwise hold it for good.
        _blockedTime += delta;
        if (_blockedTime >= OccupyWaitSeconds)
        {
            _blockedTime = 0f;
            StartOver(ctrlor);
        }
    }

    /// <summary>
    /// Where the walker should be after <paramref name="speed"/> more path length from <paramref name="from"/>,
    /// passing points on the way; the zero vector when it must stop (a taken point ahead, or too many steps).
    /// </summary>
    public Vector3 GetNextPoint(CharacterController ctrlor, Vector3 from, float speed)
    {
        var last = ctrlor.LastSimPoint;
        var next = ctrlor.Destination;
        if (++cout >= MaxSteps || last is null || next is null)
        {
            GameLogger.LogError("[GetNextPoint]CurPoint " + last?.Name + " NextPoint" + next?.Name);
            GameLogger.LogError(new string('-', 68));
            _startRun = false;
            return Vector3.Zero;
        }
        var uid = ctrlor.Data.UID;
        var entry = next.GetLastMovePoint(last);
        var a = UtilVector.DistanceXY(from, entry);
        if (speed > a)
        {
            if (next.OccupyId.Length != 0 && next.OccupyId != uid)
                return Vector3.Zero;
            next.OccupyId = uid;
            ctrlor.LastSimPoint = next;
            ctrlor.MoveNextState = false;
            if (GetNext(ctrlor) is null)
                return entry;
            return GetNextPoint(ctrlor, entry, speed - a);
        }
        Vector3 dir;
        if (ctrlor.MoveNextState)
        {
            dir = entry - from;
        }
        else
        {
            var exit = last.GetNextMovePoint(next);
            var e = UtilVector.DistanceXY(from, exit);
            if (speed > e)
            {
                ctrlor.MoveNextState = true;
                return GetNextPoint(ctrlor, exit, speed - e);
            }
            dir = exit - ctrlor.Transform.Position;
        }
        var length = MathF.Sqrt(dir.X * dir.X + dir.Y * dir.Y);
        return length > 0f ? from + dir / length * speed : from;
    }

    /// <summary>
    /// Whether the way along <paramref name="v"/> is blocked: while on a lane, a staff member ahead (within 2
    /// units) walking the same lane and nearer its end. One who sits or rests nearby is not on the lane,
    /// whatever its walk data left from before says.
    /// </summary>
    public bool MoveDirByHit(CharacterController ctrlor, Vector3 v)
    {
        if (!ctrlor.MoveNextState)
            return false;
        var flat = new Vector3(v.X, 0f, v.Z);
        if (flat.LengthSquared() < 1e-12f)
            return false;
        if (!Physics.Raycast(ctrlor.Transform.Position + s_castLift, Vector3.Normalize(flat), out var hit, BlockCastLength, BlockMask, ctrlor.Transform))
            return false;
        var other = hit.Transform?.Parent?.Parent?.GetComponent<CharacterController>();
        if (other is null || other.StateMachine?.curState is not StaffRunBase { IsRunning: true }
            || other.Destination != ctrlor.Destination || other.LastSimPoint != ctrlor.LastSimPoint)
            return false;
        // Of two on one lane, the one nearer its end goes first: two that face each other (one past the end,
        // up from a desk or placed anew) would otherwise wait for each other for good.
        if (ctrlor.LastSimPoint is not { } last || ctrlor.Destination is not { } next)
            return true;
        var entry = next.GetLastMovePoint(last);
        return UtilVector.DistanceXY(other.Transform.Position, entry) < UtilVector.DistanceXY(ctrlor.Transform.Position, entry);
    }

    /// <summary>Lets go of the points it claims and starts again at a random spot of its floor.</summary>
    protected virtual void StartOver(CharacterController ctrlor)
    {
        CleanOccupyId(ctrlor);
        ctrlor.RandStartPoint();
    }

    /// <summary>Puts back the points and lane flag remembered before a step that didn't move.</summary>
    public void ResetPoint(CharacterController ctrlor)
    {
        ctrlor.LastSimPoint = _keptLast;
        ctrlor.Destination = _keptDestination;
        ctrlor.MoveNextState = _keptMoveNext;
    }

    /// <summary>Lets go of the points this walker claims.</summary>
    public static void CleanOccupyId(CharacterController ctrlor) => ctrlor.ReleaseWalkClaims();

    public static int BlockMask => s_blockMask != 0 ? s_blockMask : s_blockMask = Layers.GetMask("character", "character1");
}
