using System.Numerics;
using Vessa;

namespace AVG;

/// <summary>The spinner: turns about its own forward axis, 45 degrees a second at <see cref="Speed"/> 1.</summary>
public sealed class SelfRotateScript : Behaviour
{
    public const float DegreesPerSecond = 45f;

    public float Speed = 1f;

    protected override void OnUpdate()
    {
        var degrees = Speed * DegreesPerSecond * Time.DeltaTime;
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));
    }
}
