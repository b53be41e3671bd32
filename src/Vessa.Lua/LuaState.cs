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
    private readonly Dictionary<(IntPtr Function, Type Type), WeakReference<Delegate>> _delegates = [];
    private readonly int[] _prelude = new int[Enum.GetValues<PreludeFunction>().Length];
    private readonly int[] _fixedWrappers = new int[(Prelude.MaxFixedArity + 1) * 2];
    private int _delegatePruneAt = 64;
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
        var bytes = Utf8(chunk, out var length);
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
        var bytes = Utf8(chunk, out var length);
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
            return PushPath(l, name, split) ? LuaValues.ToObject(l, -1, this) : null;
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
            return PushPath(l, name, split) && LuaNative.lua_type(l, -1) == LuaNative.TypeFunction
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
            return PushPath(l, name, split) && LuaNative.lua_type(l, -1) == LuaNative.TypeTable ? WrapTable(l, -1) : null;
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
            if (!PushPath(l, name, split: true) || LuaNative.lua_type(l, -1) != LuaNative.TypeFunction)
                return null;
            foreach (var a in args)
                LuaValues.PushObject(l, this, a);
            Execute(l, top, args.Length, LuaNative.MultipleResults);
            return ReadResults(l, top + 2);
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
            LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _prelude[(int)PreludeFunction.Handler]);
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
            throw ErrorAt(l);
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

    internal void PushPrelude(IntPtr l, PreludeFunction function) =>
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _prelude[(int)function]);

    /// <summary>The wrapper factory for functions of a fixed argument count and 0 or 1 results.</summary>
    internal void PushFixedWrapper(IntPtr l, int arity, int results) =>
        LuaNative.lua_rawgeti(l, LuaNative.RegistryIndex, _fixedWrappers[arity * 2 + results]);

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

    /// <summary>The delegate for the Lua function at <paramref name="index"/>; the same function gives the same delegate while it lives, so handlers can be removed.</summary>
    internal Delegate GetDelegate(IntPtr l, int index, Type delegateType)
    {
        var key = (LuaNative.lua_topointer(l, index), delegateType);
        if (_delegates.TryGetValue(key, out var weak) && weak.TryGetTarget(out var existing))
            return existing;
        var function = WrapFunction(l, index, pooled: false);
        Delegate made;
        try
        {
            made = DelegateFactory.Create(delegateType, function);
        }
        catch
        {
            function.Dispose();
            throw;
        }
        _delegates[key] = new WeakReference<Delegate>(made);
        if (_delegates.Count >= _delegatePruneAt)
            PruneDelegates();
        return made;
    }

    /// <summary>The host type of a class table published by the bridge, or null.</summary>
    internal Type? ClassTypeAt(IntPtr l, int index)
    {
        if (LuaNative.lua_type(l, index) != LuaNative.TypeTable)
            return null;
        LuaNative.lua_rawgetp(l, index, FailureMarker.ClassKey);
        var type = Objects.TryGet(l, -1, out var o) ? o as Type : null;
        LuaNative.lua_settop(l, -2);
        return type;
    }

    internal int LoadChunk(IntPtr l, ReadOnlySpan<byte> chunk, string chunkName)
    {
        if (chunk.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            chunk = chunk[3..];
        var name = chunkName.StartsWith('@') || chunkName.StartsWith('=') ? chunkName : "@" + chunkName;
        var nameBytes = LuaStrings.ZeroTerminated(name);
        byte empty = 0;
        fixed (byte* p = chunk)
        fixed (byte* n = nameBytes)
        fixed (byte* mode = "t\0"u8)
            return LuaNative.luaL_loadbufferx(l, p == null ? &empty : p, (nuint)chunk.Length, n, mode);
    }

    // ---- internals ----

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
        if (LoadChunk(l, chunk, chunkName) != LuaNative.StatusOk)
            throw new LuaScriptException(LuaStrings.Describe(l, -1));
    }

    private static byte[] Utf8(string text, out int length)
    {
        var span = text.AsSpan();
        if (span.Length > 0 && span[0] == '\uFEFF')
            span = span[1..];
        var bytes = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(span.Length));
        length = Encoding.UTF8.GetBytes(span, bytes);
        return bytes;
    }

    /// <summary>Walks a (dotted) name from the global table; leaves the value on the stack and returns true, or leaves nothing.</summary>
    private bool PushPath(IntPtr l, string name, bool split)
    {
        if (name.Length == 0)
            return false;
        var top = LuaNative.lua_gettop(l);
        LuaNative.PushGlobalTable(l);
        var rest = name.AsSpan();
        while (true)
        {
            var dot = split ? rest.IndexOf('.') : -1;
            var segment = dot < 0 ? rest : rest[..dot];
            if (LuaNative.lua_type(l, -1) != LuaNative.TypeTable || !GetField(l, segment))
            {
                LuaNative.lua_settop(l, top);
                return false;
            }
            if (dot < 0)
                break;
            rest = rest[(dot + 1)..];
        }
        if (LuaNative.lua_type(l, -1) <= LuaNative.TypeNil)
        {
            LuaNative.lua_settop(l, top);
            return false;
        }
        return true;
    }

    /// <summary>Replaces the table at the top by its field: raw first, through its metatable (protected) when the raw read finds nothing.</summary>
    private bool GetField(IntPtr l, ReadOnlySpan<char> key)
    {
        LuaStrings.Push(l, key);
        if (LuaNative.lua_rawget(l, -2) != LuaNative.TypeNil)
        {
            LuaNative.lua_remove(l, -2);
            return true;
        }
        LuaNative.lua_settop(l, -2);
        if (LuaNative.lua_getmetatable(l, -1) == 0)
            return false;
        LuaNative.lua_settop(l, -2);
        PushPrelude(l, PreludeFunction.Get);
        LuaNative.lua_pushvalue(l, -2);
        LuaStrings.Push(l, key);
        if (LuaNative.PCall(l, 2, 1, 0) != LuaNative.StatusOk)
            return false;
        LuaNative.lua_remove(l, -2);
        return true;
    }

    private LuaScriptException ErrorAt(IntPtr l)
    {
        if (LuaNative.lua_type(l, -1) == LuaNative.TypeTable)
        {
            LuaNative.lua_rawgeti(l, -1, 1);
            var message = LuaStrings.Describe(l, -1);
            LuaNative.lua_rawgeti(l, -2, 2);
            var traceback = LuaNative.lua_type(l, -1) == LuaNative.TypeString ? LuaStrings.Read(l, -1) : null;
            return new LuaScriptException(message, traceback);
        }
        return new LuaScriptException(LuaStrings.Describe(l, -1));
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

    private void PruneDelegates()
    {
        foreach (var (key, weak) in _delegates.ToArray())
        {
            if (!weak.TryGetTarget(out _))
                _delegates.Remove(key);
        }
        _delegatePruneAt = Math.Max(64, _delegates.Count * 2);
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

        var source = Encoding.UTF8.GetBytes(Prelude.Source);
        if (LoadChunk(l, source, Prelude.ChunkName) != LuaNative.StatusOk)
            throw new InvalidOperationException("Lua bridge prelude failed to load: " + LuaStrings.Describe(l, -1));
        LuaNative.lua_pushlightuserdata(l, FailureMarker.Pointer);
        CallInternal(l, 1, 1);
        foreach (var function in Enum.GetValues<PreludeFunction>())
        {
            var name = function.ToString();
            LuaStrings.Push(l, char.ToLowerInvariant(name[0]) + name[1..]);
            LuaNative.lua_rawget(l, -2);
            if (LuaNative.lua_type(l, -1) != LuaNative.TypeFunction)
                throw new InvalidOperationException("Lua bridge prelude lacks " + name);
            _prelude[(int)function] = CreateReference(l);
        }
        LuaStrings.Push(l, "fixed");
        LuaNative.lua_rawget(l, -2);
        for (var arity = 0; arity <= Prelude.MaxFixedArity; arity++)
        {
            LuaNative.lua_rawgeti(l, -1, arity);
            for (var results = 0; results <= 1; results++)
            {
                LuaNative.lua_rawgeti(l, -1, results);
                _fixedWrappers[arity * 2 + results] = CreateReference(l);
            }
            LuaNative.lua_settop(l, -2);
        }
        LuaNative.lua_settop(l, 0);

        InstallSearcher(l);
        PublishRegistrations();
    }

    private void InstallSearcher(IntPtr l)
    {
        LuaNative.PushGlobalTable(l);
        LuaStrings.Push(l, "package");
        LuaNative.lua_rawget(l, -2);
        LuaStrings.Push(l, "searchers");
        LuaNative.lua_rawget(l, -2);
        var searchers = LuaNative.lua_gettop(l);
        var count = (long)LuaNative.lua_rawlen(l, searchers);
        for (var i = count; i >= 2; i--)
        {
            LuaNative.lua_rawgeti(l, searchers, i);
            LuaNative.lua_rawseti(l, searchers, i + 1);
        }
        Bindings.PushWrapped(l, new ModuleSearcher(this), -1);
        LuaNative.lua_rawseti(l, searchers, 2);
        LuaNative.lua_settop(l, 0);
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
