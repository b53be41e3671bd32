using System.Numerics;
using Vessa;

namespace CarGame;

/// <summary>A plain mover without input: drives its body straight along its forward direction.</summary>
public sealed class CarController1 : Behaviour
{
    public float speed = 4f;
    public Rigidbody? rb;

    protected override void OnStart() => rb ??= GetComponent<Rigidbody>();

    protected override void OnUpdate()
    {
        if (rb is null)
            return;
        rb.MovePosition(rb.Position + Vector3.Transform(Vector3.UnitZ, rb.Rotation) * speed * Time.DeltaTime);
    }
}
