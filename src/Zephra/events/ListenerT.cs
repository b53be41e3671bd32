namespace ZephraEngine;

/// <summary>
/// A listener identified by <see cref="customEvent"/>: a host callback, or the name of a script function.
/// Two listeners are equal when their identities are (same target and method; same characters).
/// </summary>
public sealed class Listener<T> : Listener, IEquatable<Listener<T>> where T : class
{
    public T customEvent;
    public Action<T, Message> invoke;

    public Listener(T customEvent, Action<T, Message> invoke)
    {
        this.customEvent = customEvent;
        this.invoke = invoke;
    }

    public bool Is(T e) => EqualityComparer<T>.Default.Equals(customEvent, e);

    public override void Invoke(Message msg) => invoke(customEvent, msg);

    public bool Equals(Listener<T>? other) => other is not null && Is(other.customEvent);

    public override bool Equals(object? obj) => obj is Listener<T> other && Equals(other);

    public override int GetHashCode() => customEvent.GetHashCode();

    /// <summary>"Type.Method" for a callback, the text itself for a script function's name.</summary>
    public override string ToString() => customEvent switch
    {
        Delegate d => (d.Method.DeclaringType?.Name ?? "?") + "." + d.Method.Name,
        _ => customEvent.ToString() ?? "",
    };
}
