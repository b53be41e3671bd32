using System.Numerics;
using ZephraEngine;

namespace OperationSim;

/// <summary>Wandering with flat sprites: no turning, the body shown from the front or back and mirrored by the way it goes.</summary>
public sealed class StaffRun2 : StaffFreeWander
{
    protected override Vector3 Flatten(Vector3 v) => v;

    protected override void Move(CharacterController ctrlor, Vector3 v, float delta) => ctrlor.MoveDir(v);

    protected override void OnNoNext(CharacterController ctrlor) => GameLogger.LogError(_current?.Name);

    protected override void OnAdvanced(CharacterController ctrlor)
    {
        if (_current is null || _next is null)
            return;
        var c = _current.Position;
        var n = _next.Position;
        var (animation, mirrored) = (n.X < c.X && n.Y > c.Y) ? ("back", false)
            : (n.X > c.X && n.Y > c.Y) ? ("back", true)
            : (n.X > c.X && n.Y < c.Y) ? ("front", true)
            : ("front", false);
        Play(ctrlor, animation);
        ctrlor.SetReverse(mirrored);
    }
}
