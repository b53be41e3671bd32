using System.Numerics;

namespace OperationSim;

/// <summary>Sitting at the rest point; leaving gives the point back and puts the staff member where it stood.</summary>
public sealed class StaffRest : StaffStateBase
{
    private static readonly Vector3 s_sitAngles = new(10f, 150f, -8f);
    private Vector3 _position;
    private Vector3 _eulerAngles;

    public override void OnEnter(CharacterController ctrlor, StaffStateBase? previousState, object? parameter)
    {
        var t = ctrlor.Transform;
        _position = t.Position;
        // Without a chosen rest point it sits where it stands.
        if (ctrlor.SitPoint is { IsAlive: true } sit)
        {
            ctrlor.HoldSitPoint();
            t.Position = sit.Position;
        }
        _eulerAngles = t.LocalEulerAngles;
        t.LocalEulerAngles = s_sitAngles;
        ctrlor.UpdateDirQuaternion();
        Play(ctrlor, "sit");
    }

    public override void OnExit(CharacterController ctrlor, StaffStateBase? nextState)
    {
        ctrlor.ReleaseSitPoint();
        ctrlor.Transform.Position = _position;
        ctrlor.Transform.LocalEulerAngles = _eulerAngles;
    }
}
