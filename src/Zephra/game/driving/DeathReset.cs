using System.Numerics;
using Vessa;

namespace CarGame;

/// <summary>A trigger volume under the road: whatever falls into it puts the car back at the start.</summary>
public sealed class DeathReset : Behaviour
{
    public static readonly Vector3 StartPosition = new(0f, 0.55f, 0f);

    public CarController? car;

    protected override void OnTriggerEnter(Collider other) => car?.ResetToStart(StartPosition);
}
