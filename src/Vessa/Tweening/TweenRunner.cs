namespace Vessa.Tweening;

/// <summary>The hidden behaviour that advances the tweens once per frame, in the per-frame updates.</summary>
internal sealed class TweenRunner : Behaviour
{
    public const string ObjectName = "[Tweens]";

    protected internal override void OnUpdate() => TweenRegistry.Advance(Time.DeltaTime, Time.UnscaledDeltaTime);

    // The runner goes with an engine reset; its tweens belong to the world that went with it.
    protected internal override void OnDestroy() => TweenRegistry.Forget(this);
}
