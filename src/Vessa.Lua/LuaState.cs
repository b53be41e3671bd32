using System.Buffers;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Text;
using Vessa.Lua.Binding;
using Vessa.Lua.Interop;
using Vessa.Lua.Native;

namespace Vessa.Lua;

/// <summary>
/// One Lua 5.4 state with the standard libraries, UTF-8 strings, the host classes registered with
/// <see cref="LuaBridge"/>, and <c>require</c> answered by the loaders added with <see cref="AddLoader"/>.
/// Every call into Lua is protected; a Lua error comes back as <see cref="LuaScriptException"/> with the
/// message and traceback, and leaves the stack as it was. Use a state on the thread that made it only.
/// </summary>
public sealed unsafe class LuaState : IDisposable
{
    private const int PoolLimit = 32;

    private readonly KeraLua.Lua _lua;
    private readonly IntPtr _l;
    private readonly int _ownerThread;
    private readonly List<GCHandle> _functionHandles = [];
    private readonly List<LuaLoader> _loaders = [];
    private readonly ConcurrentQueue<int> _pendingReleases = new();
    private readonly Stack<LuaFunction> _functionPool = new();
    private readonly DelegateCache _delegates = new();
    private readonly PreludeRefs _prelude = new();
    private int _depth;
    private int _published;
    private bool _closePending;
    private bool _closed;

    public LuaState()
    {
        _lua = new KeraLua.Lua(openLibs: true) { Encoding = Encoding.UTF8 };
        _l = _lua.Handle;
        _ownerThread = Environment.CurrentManagedThreadId;
        Objects = new ObjectTable();
        Bindings = new TypeBindings(this);
        try
        {
            Initialize();
        }
        catch
        {
            Close();
            throw;
        }
    }

    public bool IsDisposed { get; private set; }

    /// <summary>Registry references the bridge holds right now (its own and those given out).</summary>
    public int ReferenceCount { get; private set; }

    /// <summary>Host objects that scripts currently hold.</summary>
    public int HostObjectCount => Objects.Count;

    /// <summary>Bytes the Lua heap uses.</summary>
    public long HeapBytes
    {
        get
        {
            CheckUsable();
            return (long)_lua.GarbageCollector(KeraLua.LuaGC.Count, 0) * 1024 + _lua.GarbageCollector(KeraLua.LuaGC.Countb, 0);
        }
    }

    internal IntPtr MainThread => _l;
    internal ObjectTable Objects { get; }
    internal NameKeys Names { get; } = new();
    internal TypeBindings Bindings { get; }
    internal IReadOnlyList<LuaLoader> Loaders => _loaders;

    /// <summary>Adds a loader for <c>require</c>; loaders are asked in the order they were added.</summary>
    public void AddLoader(LuaLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        CheckUsable();
        _loaders.Add(loader);
    }

    /// <summary>Runs a chunk and returns its results. A leading byte-order mark is skipped.</summary>
    public object?[] DoString(byte[] chunk, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(chunk);
        return DoSpan(chunk, chunkName);
    }

    /// <inheritdoc cref="DoString(byte[], string)"/>
    public object?[] DoString(string chunk, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(chunk);
        var bytes = Chunks.Utf8(chunk, out var length);
        try
        {
            return DoSpan(bytes.AsSpan(0, length), chunkName);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>Compiles a chunk without running it.</summary>
    public LuaFunction Load(string chunk, string chunkName = "chunk")
    {
        ArgumentNullException.ThrowIfNull(chunk);
        ArgumentNullException.ThrowIfNull(chunkName);
        var bytes = Chunks.Utf8(chunk, out var length);
        var top = Enter(2, out var l, withHandler: false);
        try
        {
            LoadOrThrow(l, bytes.AsSpan(0, length), chunkName);
            return WrapFunction(l, -1, pooled: false);
        }
        finally
        {
            Leave(l, top);
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>The global <paramref name="name"/> (not split at dots), or null.</summary>
    public object? GetGlobal(string name) => GetValue(name, split: false);

    /// <summary>The value at a dotted name such as "Config.InitData", or null when any part is missing.</summary>
    public object? GetValue(string name, bool split = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        var top = Enter(4, out var l, withHandler: false);
        try
        {
            return PathLookup.Push(l, name, split, this) ? LuaValues.ToObject(l, -1, this) : null;
        }
        finally
        {
            Leave(l, top);
        }
    }

    /// <summary>Sets a global without running metamethods.</summary>
    public void SetGlobal(string name, object? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var top = Enter(4, out var l, withHandler: false);
        try
        {
            LuaNative.PushGlobalTable(l);
            LuaStrings.Push(l, name);
            LuaValues.PushObject(l, this, value);
            LuaNative.lua_rawset(l, -3);
        }
        finally
        {
            Leave(l, top);
        }
    }

    /// <summary>
    /// Looks a function up. With <paramref name="split"/> the name is walked from the global table part by
    /// part ("a.b.c": a and b must be tables); without, it is one global. A missing or non-table part, a value
    /// that isn't a function, or an empty name give null, never an error. The handle comes from a pool:
    /// dispose it when done (a per-frame call then creates no lasting handle).
    /// </summary>
    public LuaFunction? GetFunction(string name, bool split = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        var top = Enter(4, out var l, withHandler: false);
        try
        {
            return PathLookup.Push(l, name, split, this) && LuaNative.lua_type(l, -1) == LuaNative.TypeFunction
                ? WrapFunction(l, -1, pooled: true)
                : null;
        }
        finally
        {
            Leave(l, top);
        }
    }

    /// <summary>The table at a dotted name, or null. The caller disposes it.</summary>
    public LuaTable? GetTable(string name, bool split = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        var top = Enter(4, out var l, withHandler: false);
        try
        {
            return PathLookup.Push(l, name, split, this) && LuaNative.lua_type(l, -1) == LuaNative.TypeTable ? WrapTable(l, -1) : null;
        }
        finally
        {
            Leave(l, top);
        }
    }

    /// <summary>Calls the function at a dotted name with an array of values: all its results, or null when there is no such function.</summary>
    public object?[]? CallFunction(string name, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(args);
        var top = Enter(args.Length + 4, out var l, withHandler: true);
        try
        {
            return CallByName(l, top, name, args, LuaNative.MultipleResults) ? ReadResults(l, top + 2) : null;
        }
        finally
        {
            Leave(l, top);
        }
    }

    /// <summary>
    /// Calls the function at a dotted name with an array of values and converts its first result (nil gives
    /// the type's default); false, with the default, when there is no such function. Reads nothing into an
    /// array, so a number or boolean result costs no allocation.
    /// </summary>
    public bool TryCallFunction<TResult>(string name, out TResult result, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(args);
        var top = Enter(args.Length + 4, out var l, withHandler: true);
        try
        {
            if (!CallByName(l, top, name, args, 1))
            {
                result = default!;
                return false;
            }
            result = ReadResult<TResult>(l, top + 2);
            return true;
        }
        finally
        {
            Leave(l, top);
        }
    }

    /// <summary>A new table, holding <paramref name="items"/> as a sequence from 1 when given.</summary>
    public LuaTable NewTable(System.Collections.IEnumerable? items = null)
    {
        var top = Enter(4, out var l, withHandler: false);
        try
        {
            LuaNative.lua_createtable(l, 0, 0);
            if (items is not null)
            {
                var i = 0;
                foreach (var item in items)
                {
                    LuaValues.PushObject(l, this, item);
                    LuaNative.lua_rawseti(l, -2, ++i);
                }
            }
            return WrapTable(l, -1);
        }
        finally
        {
            Leave(l, top);
        }
    }

    /// <summary>A routine that runs <paramref name="function"/> in a new coroutine, started with <paramref name="args"/>.</summary>
    public LuaRoutine CreateRoutine(LuaFunction function, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(function);
        var top = Enter(2, out var l, withHandler: false);
        try
        {
            function.PushTo(l, this);
            return WrapRoutine(l, -1, args.Length == 0 ? null : (object?[])args.Clone());
        }
        finally
        {
            Leave(l, top);
        }
    }

    /// <summary>One incremental collection step of <paramref name="size"/> KB (0: a basic step); true when it finished a cycle.</summary>
    public bool Step(int size = 0)
    {
        CheckUsable();
        DrainReleases();
        return _lua.GarbageCollector(KeraLua.LuaGC.Step, size) != 0;
    }

    public void FullCollect()
    {
        CheckUsable();
        DrainReleases();
        _lua.GarbageCollector(KeraLua.LuaGC.Collect, 0);
    }

    /// <summary>Closes the state; when called from inside a script call, it closes once that call returns.</summary>
    public void Dispose()
    {
        if (IsDisposed)
            return;
        CheckThread();
        IsDisposed = true;
        if (_depth > 0)
        {
            _closePending = true;
            return;
        }
        Close();
    }

    // ---- used by the rest of the bridge ----

    internal void CheckUsable()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        CheckThread();
    }

    /// <summary>Starts work on the main stack: returns its top, with room for <paramref name="slots"/> values (plus the message handler when asked).</summary>
    internal int Enter(int slots, out IntPtr l, bool withHandler)
    {
        CheckUsable();
        l = _l;
        if (!_pendingReleases.IsEmpty)
            DrainReleases();
        if (_published != LuaBridge.Version)
            PublishRegistrations();
        var top = LuaNative.lua_gettop(l);
        if (LuaNative.lua_checkstack(l, slots + 4) == 0)
            throw new LuaScriptException("stack overflow");
        if (withHandler)
            _prelude.Push(l, PreludeFunction.Handler);
        _depth++;
        return top;
    }

    internal void Leave(IntPtr l, int top)
    {
        LuaNative.lua_settop(l, top);
        _depth--;
        if (_depth == 0 && _closePending)
            Close();
    }

    /// <summary>Calls the function above the handler at <paramref name="top"/>+1; a Lua error becomes <see cref="LuaScriptException"/>.</summary>
    internal void Execute(IntPtr l, int top, int nargs, int nresults)
    {
        var status = LuaNative.PCall(l, nargs, nresults, top + 1);
        if (status != LuaNative.StatusOk)
            throw LuaErrors.At(l);
    }

    internal T ReadResult<T>(IntPtr l, int index)
    {
        try
        {
            return LuaValues.Read<T>(l, index, this);
        }
        catch (LuaBindingException e)
        {
            throw new LuaScriptException("bad result: " + e.Message, inner: e);
        }
        catch (Exception e) when (e is InvalidCastException or OverflowException or NotSupportedException)
        {
            throw new LuaScriptException($"bad result: {e.Message}", inner: e);
        }
    }

    internal object?[] ReadResults(IntPtr l, int from)
    {
        var count = LuaNative.lua_gettop(l) - from + 1;
        if (count <= 0)
            return [];
        var results = new object?[count];
        for (var i = 0; i < count; i++)
            results[i] = LuaValues.ToObject(l, from + i, this);
        return results;
    }

    /// <summary>Calls a bridge-internal function without a handler (setup work that only fails when memory runs out).</summary>
    internal void CallInternal(IntPtr l, int nargs, int nresults)
    {
        if (LuaNative.PCall(l, nargs, nresults, 0) != LuaNative.StatusOk)
        {
            var message = LuaStrings.Describe(l, -1);
            LuaNative.lua_settop(l, -2);
            throw new InvalidOperationException("Lua bridge setup failed: " + message);
        }
    }

    internal void PushPrelude(IntPtr l, PreludeFunction function) => _prelude.Push(l, function);

    /// <summary>The wrapper factory for functions of a fixed argument count and 0 or 1 results.</summary>
    internal void PushFixedWrapper(IntPtr l, int arity, int results) => _prelude.PushFixedWrapper(l, arity, results);

    internal void PushHostFunction(IntPtr l, HostFunction function)
    {
        var handle = GCHandle.Alloc(function);
        _functionHandles.Add(handle);
        LuaNative.lua_pushlightuserdata(l, GCHandle.ToIntPtr(handle));
        LuaNative.lua_pushcclosure(l, &HostFunction.Entry, 1);
    }

    internal void PushHostObject(IntPtr l, object value)
    {
        var type = value.GetType();
        var identity = !type.IsValueType;
        if (identity && Objects.TryPushCached(l, value))
            return;
        // The metatable first: if building it fails, no userdata is left without its finalizer.
        Bindings.PushMetatable(l, type);
        var slot = Objects.PushNew(l, value, identity);
        LuaNative.lua_rotate(l, -2, 1);
        LuaNative.lua_setmetatable(l, -2);
        if (identity)
            Objects.Remember(l, slot);
    }

    /// <summary>Pops the top value into the registry.</summary>
    internal int CreateReference(IntPtr l)
    {
        var reference = LuaNative.luaL_ref(l, LuaNative.RegistryIndex);
        if (reference > 0)
            ReferenceCount++;
        return reference;
    }

    internal void ReleaseReference(int reference)
    {
        if (_closed)
            return;
        if (Environment.CurrentManagedThreadId != _ownerThread)
        {
            _pendingReleases.Enqueue(reference);
            return;
        }
        LuaNative.luaL_unref(_l, LuaNative.RegistryIndex, reference);
        ReferenceCount--;
    }

    /// <summary>From finalizers and other threads: released on the owner thread's next call.</summary>
    internal void QueueRelease(int reference)
    {
        if (!_closed)
            _pendingReleases.Enqueue(reference);
    }

    internal LuaFunction WrapFunction(IntPtr l, int index, bool pooled)
    {
        LuaNative.lua_pushvalue(l, index);
        var reference = CreateReference(l);
        LuaFunction function;
        if (pooled && _functionPool.Count > 0)
        {
            function = _functionPool.Pop();
        }
        else
        {
            function = new LuaFunction(pooled);
        }
        function.Attach(this, reference);
        return function;
    }

    internal void ReturnToPool(LuaFunction function)
    {
        if (!_closed && _functionPool.Count < PoolLimit && Environment.CurrentManagedThreadId == _ownerThread)
            _functionPool.Push(function);
    }

    internal LuaTable WrapTable(IntPtr l, int index)
    {
        LuaNative.lua_pushvalue(l, index);
        var table = new LuaTable();
        table.Attach(this, CreateReference(l));
        return table;
    }

    /// <summary>A routine over the coroutine at <paramref name="index"/>, or over a new coroutine running the function there.</summary>
    internal LuaRoutine WrapRoutine(IntPtr l, int index, object?[]? args = null)
    {
        index = LuaNative.lua_absindex(l, index);
        IntPtr thread;
        if (LuaNative.lua_type(l, index) == LuaNative.TypeThread)
        {
            thread = LuaNative.lua_tothread(l, index);
            LuaNative.lua_pushvalue(l, index);
        }
        else
        {
            thread = LuaNative.lua_newthread(l);
            LuaNative.lua_pushvalue(l, index);
            LuaNative.lua_xmove(l, thread, 1);
        }
        return new LuaRoutine(this, CreateReference(l), thread, args);
    }

    internal Delegate GetDelegate(IntPtr l, int index, Type delegateType) => _delegates.Get(l, index, delegateType, this);

    /// <summary>The host type of a class table published by the bridge, or null.</summary>
    internal Type? ClassTypeAt(IntPtr l, int index)
    {
        if (LuaNative.lua_type(l, index) != LuaNative.TypeTable)
            return null;
        LuaNative.lua_rawgetp(l, index, BridgeKeys.ClassType);
        var type = Objects.TryGet(l, -1, out var o) ? o as Type : null;
        LuaNative.lua_settop(l, -2);
        return type;
    }

    // ---- internals ----

    /// <summary>Looks the function up by dotted name and calls it above the handler at <paramref name="top"/>+1; false when there is no such function.</summary>
    private bool CallByName(IntPtr l, int top, string name, object?[] args, int nresults)
    {
        if (!PathLookup.Push(l, name, split: true, this) || LuaNative.lua_type(l, -1) != LuaNative.TypeFunction)
            return false;
        foreach (var a in args)
            LuaValues.PushObject(l, this, a);
        Execute(l, top, args.Length, nresults);
        return true;
    }

    private object?[] DoSpan(ReadOnlySpan<byte> chunk, string chunkName)
    {
        ArgumentNullException.ThrowIfNull(chunkName);
        var top = Enter(2, out var l, withHandler: true);
        try
        {
            LoadOrThrow(l, chunk, chunkName);
            Execute(l, top, 0, LuaNative.MultipleResults);
            return ReadResults(l, top + 2);
        }
        finally
        {
            Leave(l, top);
        }
    }

    private void LoadOrThrow(IntPtr l, ReadOnlySpan<byte> chunk, string chunkName)
    {
        if (Chunks.Load(l, chunk, chunkName) != LuaNative.StatusOk)
            throw new LuaScriptException(LuaStrings.Describe(l, -1));
    }

    private void CheckThread()
    {
        if (Environment.CurrentManagedThreadId != _ownerThread)
            throw new InvalidOperationException("A Lua state is used only on the thread that made it.");
    }

    private void DrainReleases()
    {
        while (_pendingReleases.TryDequeue(out var reference))
        {
            LuaNative.luaL_unref(_l, LuaNative.RegistryIndex, reference);
            ReferenceCount--;
        }
    }

    private void Initialize()
    {
        var l = _l;
        // Host objects: slot → userdata, weak values so the cache never keeps an object alive.
        LuaNative.lua_createtable(l, 0, 0);
        LuaNative.lua_createtable(l, 0, 1);
        LuaStrings.Push(l, "__mode");
        LuaStrings.Push(l, "v");
        LuaNative.lua_rawset(l, -3);
        LuaNative.lua_setmetatable(l, -2);
        Objects.CacheRef = CreateReference(l);

        _prelude.Load(l, this);
        LuaNative.lua_settop(l, 0);

        ModuleSearcher.Install(l, this);
        PublishRegistrations();
    }

    private void PublishRegistrations()
    {
        var added = LuaBridge.Since(_published);
        _published += added.Length;
        foreach (var (type, luaName) in added)
            Bindings.Publish(_l, type, luaName, LuaBridge.IsRegistered);
    }

    private void Close()
    {
        if (_closed)
            return;
        IsDisposed = true;
        _lua.Dispose();
        _closed = true;
        foreach (var handle in _functionHandles)
            handle.Free();
        _functionHandles.Clear();
        Objects.Clear();
        _functionPool.Clear();
        _delegates.Clear();
        _pendingReleases.Clear();
        ReferenceCount = 0;
    }
}
