/*
 * Keeps transitions in the order added and scans from the front for an exact, case-sensitive name.
 * State adds them under the event type's name but looks them up by the event's Name, so a
 * transition fires only when the two are equal.
 */
namespace ZephraEngine;

/// <summary>A state's transitions, from event name to the reaction that makes the next state. The first match wins.</summary>
public class TransitionGroup
{
    protected readonly List<(string EventName, Reaction<State> Reaction)> mTransitions = [];

    public int Count => mTransitions.Count;

    public void AddTransition(string eventName, Reaction<State> reaction)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(reaction);
        // A second reaction for the same name is stored and counted, but Find stops at the first.
        mTransitions.Add((eventName, reaction));
    }

    public int FindIndex(string eventName)
    {
        for (var i = 0; i < mTransitions.Count; i++)
        {
            if (string.Equals(mTransitions[i].EventName, eventName, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    public bool Contains(string eventName) => FindIndex(eventName) >= 0;

    public Reaction<State>? Find(string eventName)
    {
        var index = FindIndex(eventName);
        // Null makes the caller pass the event on to the state's ProcessEvent.
        return index >= 0 ? mTransitions[index].Reaction : null;
    }

    public void Clear() => mTransitions.Clear();
}
