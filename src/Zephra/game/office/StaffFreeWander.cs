using System.Numerics;
using ZephraEngine;

namespace OperationSim;

/// <summary>
/// Wandering from point to point on their lanes without the walker's claims: the current point, the next one,
/// and whether the staff member is already on the lane between them.
/// </summary>
public abstract class StaffFreeWander : StaffStateBase
{
    protected SimPoint? _current;
    protected SimPoint? _next;
    protected bool _heading = true;
    protected float _speed = 0.5f;
    protected float _stopTime;
    protected int _hitCount;
    protected bool _running;

    public override void OnEnter(CharacterController ctrlor, StaffStateBase? previousState, object? parameter)
    {
        if (SimLineManager.Instance is null)
            GameLogger.LogError("asdfasdf");
        PickStart(ctrlor);
        Play(ctrlor, "run");
        _running = true;
        OnAdvanced(ctrlor);
    }

    public override void Execute(CharacterController ctrlor, float delta)
    {
        if (!_running)
            return;
        if (_stopTime > 0f)
        {
            _stopTime -= delta;
            return;
        }
        if (_current is null)
        {
            PickStart(ctrlor); // the floor wasn't there yet; try again next frame
            OnAdvanced(ctrlor);
            return;
        }
        _next ??= Neighbour(ctrlor, _current);
        if (_next is null)
            return;
        var target = _heading ? _next.GetLastMovePoint(_current) : _current.GetNextMovePoint(_next);
        var v = Flatten(target - ctrlor.Transform.Position);
        var step = _speed / 100f;
        if (v.Length() < step)
        {
            if (_heading)
            {
                Advance(ctrlor);
                _heading = false;
            }
            else
            {
                _heading = true;
            }
        }
        else
        {
            v = Vector3.Normalize(v) * step;
        }
        Move(ctrlor, v, delta);
    }

    /// <summary>The move vector as this state walks: flat on the floor or in all three axes.</summary>
    protected abstract Vector3 Flatten(Vector3 v);

    protected abstract void Move(CharacterController ctrlor, Vector3 v, float delta);

    /// <summary>Called with the new current and next points once a point is reached.</summary>
    protected virtual void OnAdvanced(CharacterController ctrlor)
    {
    }

    protected void Advance(CharacterController ctrlor)
    {
        _current = _next;
        _next = _current is null ? null : Neighbour(ctrlor, _current);
        OnAdvanced(ctrlor);
    }

    private void PickStart(CharacterController ctrlor)
    {
        _current = SimLineManager.Instance?.GetMovePointRand(ctrlor.FloorNum);
        _next = _current is null ? null : Neighbour(ctrlor, _current);
        if (_current is not null && _next is null)
            OnNoNext(ctrlor);
        if (_current is not null && _next is not null)
            ctrlor.Transform.Position = _current.GetNextMovePoint(_next);
    }

    protected virtual void OnNoNext(CharacterController ctrlor)
    {
    }

    private static SimPoint? Neighbour(CharacterController ctrlor, SimPoint point) =>
        SimLineManager.Instance?.GetMovePointRand(ctrlor.FloorNum, point);
}
