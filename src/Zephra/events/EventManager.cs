using System.Text;
using Vessa;

namespace ZephraEngine;

/// <summary>
/// The message bus shared by host code and scripts, keyed by message name. <see cref="Send"/> delivers at
/// once; <see cref="SendAsync"/> may be called from any thread and delivers on the main thread in the next
/// frame. Host listeners are called one by one; all script listeners of a name are served by one call of
/// the scripts' "call_events", which fans the message out on the script side.
/// </summary>
public sealed class EventManager : MonoSingleton<EventManager>
{
    /// <summary>A host listener.</summary>
    public delegate void EventHandler(Message msg);

    private const string CallEventsFunction = "call_events";
    private const string DeleteEventsFunction = "delete_events";

    // The delivery callbacks of the convenience forms; static so that registering allocates no closure.
    private static readonly Action<EventHandler, Message> s_hostInvoke = static (handler, msg) =>
    {
        msg.Reset();
        handler(msg);
    };

    private static readonly Action<string, Message> s_luaInvoke = static (_, _) => { };

    public readonly object AsyncEventLock = new();

    private List<Message> _WaitFrontEvents = [];
    private List<Message> _WaitBackSendEvents = [];
    private readonly Dictionary<string, EventListens> _RegisterEvents = [];
    private readonly HashSet<string> dispatchingEvents = [];

    // Reused by SendToLua4Remove: one entry with one function name.
    private readonly List<string> m_removedFunction = [""];
    private readonly List<KeyValuePair<string, List<string>>> m_removal = [];

    protected override void OnCreate() => OnAwake(true);

    public bool AddListener(string msgName, EventHandler e) => Register(msgName, ListenerType.HostCode, e, s_hostInvoke, false);

    public bool AddListenerOnce(string msgName, EventHandler e) => Register(msgName, ListenerType.HostCode, e, s_hostInvoke, true);

    public bool AddLuaListener(string msgName, string func) => Register(msgName, ListenerType.Lua, func, s_luaInvoke, false);

    public bool AddLuaListenerOnce(string msgName, string func) => Register(msgName, ListenerType.Lua, func, s_luaInvoke, true);

    public bool RemoveListener(string msgName, EventHandler e) => Unregister(msgName, ListenerType.HostCode, e);

    public bool RemoveLuaListener(string msgName, string func) => Unregister(msgName, ListenerType.Lua, func);

    /// <summary>
    /// Adds <paramref name="e"/> under <paramref name="msgName"/>, or revives the equal listener already there
    /// (taking over <paramref name="type"/> and <paramref name="once"/>). A listener added while its name is
    /// being delivered waits for the next delivery.
    /// </summary>
    public bool Register<T>(string msgName, ListenerType type, T e, Action<T, Message> invoke, bool once) where T : class
    {
        if (string.IsNullOrEmpty(msgName) || e is null)
        {
            LogWrapper.LogError("Parameters is invalid.");
            return false;
        }
        if (!_RegisterEvents.TryGetValue(msgName, out var listens))
        {
            listens = new EventListens();
            _RegisterEvents.Add(msgName, listens);
        }
        var existing = Find(listens._RegisterEvents, e);
        if (existing is not null)
        {
            if (existing.status == ListenerStatus.Running && existing.once == once)
                LogWrapper.LogWarning("msgName:" + msgName + " Running");
            existing.status = ListenerStatus.Running;
            existing.Type = type;
            existing.once = once;
            return true;
        }
        listens._RegisterEvents.Add(new Listener<T>(e, invoke) { Type = type, once = once, status = ListenerStatus.Running });
        return true;
    }

    /// <summary>
    /// Removes the listener equal to <paramref name="e"/>; during a delivery of its name it is only marked and
    /// goes when the delivery ends. True also when the name has no entry; false when no listener matches.
    /// </summary>
    public bool Unregister<T>(string msgName, ListenerType type, T e) where T : class
    {
        if (string.IsNullOrEmpty(msgName) || e is null)
        {
            LogWrapper.LogError("Parameters is invalid.");
            return false;
        }
        if (!_RegisterEvents.TryGetValue(msgName, out var listens))
            return true;
        var list = listens._RegisterEvents;
        var index = IndexOf(list, e);
        if (index < 0)
            return false;
        var listener = list[index];
        if (listens.bTrigger)
        {
            listener.status = ListenerStatus.ToRemove;
            listens.bDirty = true;
            return true;
        }
        // Outside a delivery a listener marked for removal is already on its way out (its removal is telling
        // the scripts, or waits in the end of a delivery): it is not told twice.
        if (listener.status == ListenerStatus.ToRemove)
            return true;
        if (listener.Type == ListenerType.Lua)
        {
            listener.status = ListenerStatus.ToRemove;
            SendToLua4Remove(msgName, listener.ToString());
            // "delete_events" may have changed the list, so the listener is found again by identity; one that
            // the scripts registered again meanwhile stays.
            if (listener.status != ListenerStatus.ToRemove)
                return true;
        }
        RemoveSame(list, listener);
        return true;
    }

    /// <summary>
    /// Delivers <paramref name="msg"/> now to the listeners of its name, in registration order. False when the
    /// name is already being delivered (a listener sent it again): that nested message is dropped.
    /// </summary>
    public bool Send(Message msg)
    {
        var name = msg.MsgName;
        if (name is null || !_RegisterEvents.TryGetValue(name, out var listens))
            return true;
        // A refused send leaves the running delivery's state alone: it may be past its loop already.
        if (!dispatchingEvents.Add(name))
        {
            LogWrapper.LogError("Please check your Message Code " + name);
            return false;
        }
        listens.bTrigger = true;
        var list = listens._RegisterEvents;
        try
        {
            // Only appends happen while bTrigger is set (removals just mark), so the positions up to the
            // length taken now stay valid across the calls into the scripts.
            var count = list.Count;
            var scriptsCalled = false;
            for (var i = 0; i < count; i++)
            {
                var listener = list[i];
                if (listener.status != ListenerStatus.Running)
                    continue;
                if (listener.Type == ListenerType.Lua)
                {
                    if (listener.once)
                    {
                        listener.status = ListenerStatus.ToRemove;
                        listens.bDirty = true;
                    }
                    if (!scriptsCalled)
                    {
                        scriptsCalled = true;
                        CallScripts(name, msg);
                    }
                }
                else if (DeliverToHost(listener, name, msg) && listener.once)
                {
                    listener.status = ListenerStatus.ToRemove;
                    listens.bDirty = true;
                }
            }
        }
        finally
        {
            // Whatever happens at the end, the name is freed: one left marked as dispatching would refuse
            // every later message of that name.
            try
            {
                listens.bTrigger = false;
                if (listens.bDirty)
                    RemoveMarked(name, listens);
            }
            finally
            {
                dispatchingEvents.Remove(name);
            }
        }
        return true;
    }

    /// <summary>
    /// Queues a copy of <paramref name="msg"/> for the next frame; any thread, on a manager obtained on the main
    /// thread. The message is built on the main thread (its lists come from the main thread's pools) and its
    /// values are not touched after it is queued.
    /// </summary>
    public bool SendAsync(Message msg)
    {
        lock (AsyncEventLock)
            _WaitBackSendEvents.Add(msg);
        return true;
    }

    /// <summary>Tells the scripts, through "delete_events", that <paramref name="func"/> no longer listens to <paramref name="msgName"/>.</summary>
    public void SendToLua4Remove(string msgName, string func)
    {
        m_removedFunction[0] = func;
        m_removal.Clear();
        m_removal.Add(new KeyValuePair<string, List<string>>(msgName, m_removedFunction));
        var text = Concat(m_removal);
        m_removal.Clear();
        var scripts = ScriptCaller.Current;
        try
        {
            if (scripts.HasFunction(DeleteEventsFunction))
                scripts.Call(DeleteEventsFunction, text);
        }
        catch (Exception e)
        {
            LogWrapper.LogError("Found Some Exceptions when Sending Message : " + msgName + ":" + DeleteEventsFunction);
            LogWrapper.LogException(e);
        }
    }

    /// <summary>The removal text: per entry the name, "=", then the function names each followed by "," and the last by "|".</summary>
    public static string Concat(IEnumerable<KeyValuePair<string, List<string>>> list)
    {
        var text = new StringBuilder();
        foreach (var (msgName, functions) in list)
        {
            text.Append(msgName).Append('=');
            for (var i = 0; i < functions.Count; i++)
                text.Append(functions[i]).Append(i == functions.Count - 1 ? '|' : ',');
        }
        return text.ToString();
    }

    protected override void OnUpdate()
    {
        DeliverQueued();
        if (LogWrapper.InVessaEditor && Input.GetKeyDown(Key.F3))
            OpenDevelopmentMenu();
    }

    /// <summary>Delivers everything queued by <see cref="SendAsync"/> before this call; what is queued meanwhile waits for the next frame.</summary>
    internal void DeliverQueued()
    {
        lock (AsyncEventLock)
            (_WaitFrontEvents, _WaitBackSendEvents) = (_WaitBackSendEvents, _WaitFrontEvents);
        var front = _WaitFrontEvents;
        try
        {
            for (var i = 0; i < front.Count; i++)
                Send(front[i]);
        }
        finally
        {
            front.Clear();
        }
    }

    /// <summary>The messages queued for the next frame.</summary>
    internal int QueuedCount
    {
        get
        {
            lock (AsyncEventLock)
                return _WaitBackSendEvents.Count;
        }
    }

    internal bool HasEntry(string msgName) => _RegisterEvents.ContainsKey(msgName);

    internal int ListenerCount(string msgName) => _RegisterEvents.TryGetValue(msgName, out var listens) ? listens._RegisterEvents.Count : 0;

    private static void OpenDevelopmentMenu()
    {
        var scripts = ScriptCaller.Current;
        if (scripts.HasFunction("UIWindow.OpenGM"))
            scripts.Call("UIWindow.OpenGM");
    }

    private static Listener<T>? Find<T>(List<Listener> list, T e) where T : class
    {
        var index = IndexOf(list, e);
        return index < 0 ? null : (Listener<T>)list[index];
    }

    private static int IndexOf<T>(List<Listener> list, T e) where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Listener<T> typed && typed.Is(e))
                return i;
        }
        return -1;
    }

    /// <summary>One host listener; false when it threw (a once listener that threw stays registered).</summary>
    private static bool DeliverToHost(Listener listener, string name, Message msg)
    {
        msg.Reset();
        try
        {
            listener.Invoke(msg);
            return true;
        }
        catch (Exception e)
        {
            LogWrapper.LogError("Found Some Exceptions when Sending Message : " + name + ":" + listener);
            LogWrapper.LogException(e);
            return false;
        }
    }

    private static void CallScripts(string name, Message msg)
    {
        var scripts = ScriptCaller.Current;
        try
        {
            if (!scripts.HasFunction(CallEventsFunction))
                return;
            msg.Reset();
            scripts.Call(CallEventsFunction, name, msg);
        }
        catch (Exception e)
        {
            // A script error must not stop the host listeners of the same message.
            LogWrapper.LogError("Found Some Exceptions when Sending Message : " + name + ":" + CallEventsFunction);
            LogWrapper.LogException(e);
        }
    }

    private void RemoveMarked(string name, EventListens listens)
    {
        var list = listens._RegisterEvents;
        // From the end to the start, one at a time: telling the scripts may change the list, so the next
        // marked listener is looked for afresh after each call into them.
        for (var i = LastMarked(list); i >= 0; i = LastMarked(list))
        {
            var listener = list[i];
            list.RemoveAt(i);
            if (listener.Type == ListenerType.Lua)
                SendToLua4Remove(name, listener.ToString());
        }
        listens.bDirty = false;
        if (list.Count == 0)
            _RegisterEvents.Remove(name);
    }

    private static int LastMarked(List<Listener> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].status == ListenerStatus.ToRemove)
                return i;
        }
        return -1;
    }

    private static void RemoveSame(List<Listener> list, Listener listener)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], listener))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }
}
