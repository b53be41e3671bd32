using System.Reflection;
using System.Runtime.ExceptionServices;

namespace ZephraEngine;

/// <summary>
/// String-keyed router of host events. Each name holds one combined callback; every listener of a name has
/// the same argument types. Raising a name calls its listeners in registration order. Main thread only.
/// </summary>
public sealed class EventController
{
    private readonly Dictionary<string, Delegate?> m_theRouter = [];
    private readonly List<string> m_permanentEvents = [];

    /// <summary>The listeners per name; a name can hold an empty entry.</summary>
    public Dictionary<string, Delegate?> TheRouter => m_theRouter;

    /// <summary>Keeps <paramref name="eventType"/> through <see cref="Cleanup"/>.</summary>
    public void MarkAsPermanent(string eventType) => m_permanentEvents.Add(eventType);

    /// <summary>Drops every name that isn't permanent, with its listeners.</summary>
    public void Cleanup()
    {
        List<string>? drop = null;
        foreach (var name in m_theRouter.Keys)
        {
            if (!m_permanentEvents.Contains(name))
                (drop ??= []).Add(name);
        }
        if (drop is null)
            return;
        foreach (var name in drop)
            m_theRouter.Remove(name);
    }

    public bool ContainsEvent(string eventType) => m_theRouter.ContainsKey(eventType);

    public void AddEventListener(string eventType, Action handler) => Add(eventType, handler);

    public void AddEventListener<T>(string eventType, Action<T> handler) => Add(eventType, handler);

    public void AddEventListener<T1, T2>(string eventType, Action<T1, T2> handler) => Add(eventType, handler);

    public void AddEventListener<T1, T2, T3>(string eventType, Action<T1, T2, T3> handler) => Add(eventType, handler);

    public void AddEventListener<T1, T2, T3, T4>(string eventType, Action<T1, T2, T3, T4> handler) => Add(eventType, handler);

    public void RemoveEventListener(string eventType, Action handler) => Remove(eventType, handler);

    public void RemoveEventListener<T>(string eventType, Action<T> handler) => Remove(eventType, handler);

    public void RemoveEventListener<T1, T2>(string eventType, Action<T1, T2> handler) => Remove(eventType, handler);

    public void RemoveEventListener<T1, T2, T3>(string eventType, Action<T1, T2, T3> handler) => Remove(eventType, handler);

    public void RemoveEventListener<T1, T2, T3, T4>(string eventType, Action<T1, T2, T3, T4> handler) => Remove(eventType, handler);

    // The forms without arguments and with two to four: a listener of other argument types is skipped, and
    // what a listener throws is dropped, so that one broken listener can't keep the others from the event.

    public void TriggerEvent(string eventType)
    {
        if (!m_theRouter.TryGetValue(eventType, out var entry) || entry is null)
            return;
        foreach (var listener in Delegate.EnumerateInvocationList(entry))
        {
            if (listener is not Action call)
                continue;
            try
            {
                call();
            }
            catch (Exception)
            {
            }
        }
    }

    public void TriggerEvent<T1, T2>(string eventType, T1 arg1, T2 arg2)
    {
        if (!m_theRouter.TryGetValue(eventType, out var entry) || entry is null)
            return;
        foreach (var listener in Delegate.EnumerateInvocationList(entry))
        {
            if (listener is not Action<T1, T2> call)
                continue;
            try
            {
                call(arg1, arg2);
            }
            catch (Exception)
            {
            }
        }
    }

    public void TriggerEvent<T1, T2, T3>(string eventType, T1 arg1, T2 arg2, T3 arg3)
    {
        if (!m_theRouter.TryGetValue(eventType, out var entry) || entry is null)
            return;
        foreach (var listener in Delegate.EnumerateInvocationList(entry))
        {
            if (listener is not Action<T1, T2, T3> call)
                continue;
            try
            {
                call(arg1, arg2, arg3);
            }
            catch (Exception)
            {
            }
        }
    }

    public void TriggerEvent<T1, T2, T3, T4>(string eventType, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        if (!m_theRouter.TryGetValue(eventType, out var entry) || entry is null)
            return;
        foreach (var listener in Delegate.EnumerateInvocationList(entry))
        {
            if (listener is not Action<T1, T2, T3, T4> call)
                continue;
            try
            {
                call(arg1, arg2, arg3, arg4);
            }
            catch (Exception)
            {
            }
        }
    }

    // The one-argument forms call every listener with the value as it is: a listener that throws, or that
    // can't take the value, ends the trigger and its error reaches the caller.

    public void TriggerEvent(string eventType, object? arg1)
    {
        if (!m_theRouter.TryGetValue(eventType, out var entry) || entry is null)
            return;
        foreach (var listener in Delegate.EnumerateInvocationList(entry))
            InvokeDynamic(listener, arg1);
    }

    public void TriggerEvent<T>(string eventType, T arg1)
    {
        if (!m_theRouter.TryGetValue(eventType, out var entry) || entry is null)
            return;
        foreach (var listener in Delegate.EnumerateInvocationList(entry))
        {
            if (listener is Action<T> call)
                call(arg1);
            else
                InvokeDynamic(listener, arg1);
        }
    }

    private void Add(string eventType, Delegate handler)
    {
        m_theRouter.TryGetValue(eventType, out var entry);
        CheckSameKind(eventType, entry, handler);
        m_theRouter[eventType] = Delegate.Combine(entry, handler);
    }

    private void Remove(string eventType, Delegate handler)
    {
        if (!m_theRouter.TryGetValue(eventType, out var entry))
            return;
        CheckSameKind(eventType, entry, handler);
        var rest = Delegate.Remove(entry, handler);
        if (rest is null)
            m_theRouter.Remove(eventType);
        else
            m_theRouter[eventType] = rest;
    }

    private static void CheckSameKind(string eventType, Delegate? entry, Delegate handler)
    {
        if (entry is not null && entry.GetType() != handler.GetType())
        {
            throw new InvalidOperationException(
                $"Event \"{eventType}\" holds listeners of type {entry.GetType()}; a listener of type {handler.GetType()} can't be added or removed there.");
        }
    }

    private static void InvokeDynamic(Delegate listener, object? arg)
    {
        try
        {
            listener.DynamicInvoke(arg);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // The listener's own exception, not the reflection wrapper around it.
            ExceptionDispatchInfo.Throw(e.InnerException);
        }
    }
}
