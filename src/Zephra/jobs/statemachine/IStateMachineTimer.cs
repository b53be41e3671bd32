namespace ZephraEngine;

/// <summary>Runs a machine's deferred events and termination.</summary>
public interface IStateMachineTimer
{
    /// <summary>Runs <paramref name="action"/> after <paramref name="duration"/> seconds of game time.</summary>
    void Deferred(float duration, Action? action);

    /// <summary>Runs <paramref name="action"/> after <paramref name="frames"/> frames; at once for 0 or fewer.</summary>
    void Deferred(int frames, Action? action);

    /// <summary>Cancels everything pending.</summary>
    void Clear();
}
