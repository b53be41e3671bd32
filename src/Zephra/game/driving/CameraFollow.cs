using System.Numerics;
using Vessa;

namespace CarGame;

/// <summary>Keeps the camera at its starting offset from the target, easing toward it every fixed step.</summary>
public sealed class CameraFollow : Behaviour
{
    public Transform? target;
    public float followSpeed = 1f;
    public Vector3 pose;

    protected override void OnStart()
    {
        if (target is not null)
            pose = Transform.Position - target.Position;
    }

    protected override void OnFixedUpdate()
    {
        if (target is null)
            return;
        Transform.Position = Vector3.Lerp(Transform.Position, target.Position + pose, Math.Clamp(followSpeed * Time.DeltaTime, 0f, 1f));
    }
}
