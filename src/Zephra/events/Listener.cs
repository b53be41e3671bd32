namespace ZephraEngine;

/// <summary>One registration of the event manager; what identifies it is in <see cref="Listener{T}"/>.</summary>
public abstract class Listener
{
    public ListenerType Type;
    public bool once;
    public ListenerStatus status;

    public bool Valid => status == ListenerStatus.Running;

    /// <summary>Calls the delivery callback with this listener's identity and <paramref name="msg"/>.</summary>
    public abstract void Invoke(Message msg);

    /// <summary>The listener's text form, as logs show it; for a script listener, the function's name.</summary>
    public abstract override string ToString();
}
