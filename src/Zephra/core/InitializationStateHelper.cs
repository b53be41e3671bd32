namespace ZephraEngine;

/// <summary>
/// Waits for several keyed initialisations: each key has a state, and <see cref="allDoneEvent"/> fires once,
/// with the list, when every state is done. Main thread only.
/// </summary>
public struct InitializationStateHelper
{
    private List<KeyValuePair<string, InitializationState>>? waitingStates;

    /// <summary>Receives the list once every state is done; cleared when it fires.</summary>
    public event Action<List<KeyValuePair<string, InitializationState>>>? allDoneEvent;

    private InitializationStateHelper(List<KeyValuePair<string, InitializationState>> states)
    {
        waitingStates = states;
        allDoneEvent = null;
    }

    public List<KeyValuePair<string, InitializationState>> States => waitingStates ??= [];

    /// <summary>A helper holding a copy of <paramref name="waitingPairs"/>.</summary>
    public static InitializationStateHelper Create(IEnumerable<KeyValuePair<string, InitializationState>> waitingPairs) =>
        new([.. waitingPairs]);

    /// <summary>A helper holding every key of <paramref name="waitingKeys"/> in <paramref name="defaultState"/>.</summary>
    public static InitializationStateHelper Create(IEnumerable<string> waitingKeys, InitializationState defaultState) =>
        new([.. waitingKeys.Select(key => new KeyValuePair<string, InitializationState>(key, defaultState))]);

    public static bool IsDone(InitializationState state) =>
        state is InitializationState.SuccessToInitialize or InitializationState.FailureToInitialize;

    /// <summary>true → <see cref="InitializationState.SuccessToInitialize"/>, false → <see cref="InitializationState.FailureToInitialize"/>.</summary>
    public static InitializationState FromResult(bool result) =>
        result ? InitializationState.SuccessToInitialize : InitializationState.FailureToInitialize;

    /// <summary>Every state is done; true for no states.</summary>
    public readonly bool IsAllDone()
    {
        if (waitingStates is null)
            return true;
        foreach (var pair in waitingStates)
        {
            if (!IsDone(pair.Value))
                return false;
        }
        return true;
    }

    /// <summary>Every state is <paramref name="state"/>; true for no states.</summary>
    public readonly bool IsAll(InitializationState state)
    {
        if (waitingStates is null)
            return true;
        foreach (var pair in waitingStates)
        {
            if (pair.Value != state)
                return false;
        }
        return true;
    }

    /// <summary>At least one state is done; false for no states.</summary>
    public readonly bool ExistDone()
    {
        if (waitingStates is null)
            return false;
        foreach (var pair in waitingStates)
        {
            if (IsDone(pair.Value))
                return true;
        }
        return false;
    }

    /// <summary>Sets the state of <paramref name="key"/> (added at the end when new), then fires <see cref="allDoneEvent"/> if everything is done.</summary>
    public void Set(string key, InitializationState state)
    {
        var states = States;
        var index = states.FindIndex(pair => string.Equals(pair.Key, key, StringComparison.Ordinal));
        var entry = new KeyValuePair<string, InitializationState>(key, state);
        if (index >= 0)
            states[index] = entry;
        else
            states.Add(entry);
        if (!IsAllDone() || allDoneEvent is null)
            return;
        var waiting = allDoneEvent;
        allDoneEvent = null;
        // Each on its own: one failing waiter must not keep the others from hearing.
        foreach (var callback in Delegate.EnumerateInvocationList(waiting))
        {
            try
            {
                callback(states);
            }
            catch (Exception e)
            {
                LogWrapper.LogException(e);
            }
        }
    }

    public void Set(string key, bool resultState) => Set(key, FromResult(resultState));
}
