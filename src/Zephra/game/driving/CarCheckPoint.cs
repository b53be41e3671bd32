using Vessa;

namespace CarGame;

/// <summary>The finish cell's trigger: whatever enters it calls <see cref="onEnterCheckPoint"/>.</summary>
public sealed class CarCheckPoint : Behaviour
{
    public Action? onEnterCheckPoint;

    protected override void OnTriggerEnter(Collider other) => onEnterCheckPoint?.Invoke();
}
