using System.Collections;
using Vessa.Lua.Interop;
using Vessa.Lua.Native;

namespace Vessa.Lua;

/// <summary>
/// A Lua coroutine as a host routine (<see cref="IEnumerator"/>): each MoveNext resumes it, and the first
/// value it yields becomes <see cref="Current"/>, so the engine's routines wait on it like on any other:
/// <list type="bullet">
/// <item>nothing or nil: the next frame;</item>
/// <item>a number: that many seconds of game time (<see cref="WaitSeconds"/>);</item>
/// <item>a host object (a wait, a routine, an asynchronous operation): that object as is;</item>
/// <item>a Lua function or coroutine: a nested routine that runs to its end first;</item>
/// <item>anything else: the next frame.</item>
/// </list>
/// A Lua error inside the coroutine ends it and comes out of MoveNext as <see cref="LuaScriptException"/>
/// with the coroutine's traceback. Once the state is disposed the routine simply ends. A script may share
/// the coroutine with the routine: whoever resumes it gets its next step, and once the script has ended it
/// the routine ends too. Stepping it while it runs, or over the main thread, fails with
/// <see cref="LuaScriptException"/> and changes nothing.
/// </summary>
public sealed unsafe class LuaRoutine : IEnumerator, IDisposable
{
    private readonly LuaState _owner;
    private readonly IntPtr _thread;
    private object?[]? _args;
    private int _reference;
    private bool _done;

    internal LuaRoutine(LuaState owner, int reference, IntPtr thread, object?[]? args)
    {
        _owner = owner;
        _reference = reference;
        _thread = thread;
        _args = args;
    }

    public object? Current { get; private set; }

    /// <summary>True once the coroutine has returned, failed or was disposed.</summary>
    public bool IsFinished => _done;

    public bool MoveNext()
    {
        if (_done)
            return false;
        if (_owner.IsDisposed)
        {
            Finish();
            return false;
        }
        var top = _owner.Enter(4, out var l, withHandler: false);
        try
        {
            var co = _thread;
            // Only a suspended or unstarted coroutine may be resumed: anything else would corrupt the
            // thread (or the main stack) instead of failing.
            var nargs = 0;
            switch (StateOf(co, _owner))
            {
                case CoroutineState.Main:
                    Finish();
                    throw new LuaScriptException("the main thread can't run as a routine");
                case CoroutineState.Running:
                    throw new LuaScriptException("cannot resume a running coroutine");
                case CoroutineState.Dead:
                    // Ended by the script itself (returned, failed or closed): the routine ends with it.
                    Finish();
                    return false;
                case CoroutineState.NotStarted:
                    nargs = LuaNative.lua_gettop(co) - 1;
                    break;
            }
            if (_args is { } args)
            {
                _args = null;
                LuaNative.EnsureStack(co, args.Length + 4);
                foreach (var a in args)
                    LuaValues.PushObject(co, _owner, a);
                nargs += args.Length;
            }
            int results;
            var status = LuaNative.lua_resume(co, l, nargs, &results);
            if (status == LuaNative.StatusYield)
            {
                try
                {
                    Current = YieldedValue(co, results);
                }
                finally
                {
                    // Left on the thread they would turn into arguments of whoever resumes it next.
                    LuaNative.lua_settop(co, -results - 1);
                }
                return true;
            }
            if (status == LuaNative.StatusOk)
            {
                LuaNative.lua_settop(co, 0);
                Finish();
                return false;
            }
            var message = LuaStrings.Describe(co, -1);
            if (LuaNative.lua_status(co) is LuaNative.StatusOk or LuaNative.StatusYield)
            {
                // Refused before running (a C stack overflow): the coroutine itself is untouched.
                LuaNative.lua_settop(co, -2);
                throw new LuaScriptException(message);
            }
            LuaNative.luaL_traceback(l, co, null, 0);
            var traceback = LuaStrings.Read(l, -1);
            LuaNative.lua_closethread(co, l);
            Finish();
            throw new LuaScriptException(message, traceback);
        }
        finally
        {
            _owner.Leave(l, top);
        }
    }

    /// <summary>Why the thread can't run as a routine ("the main thread", "a running coroutine", "a dead coroutine"), or null when it can.</summary>
    internal static string? Unusable(IntPtr thread, LuaState owner) => StateOf(thread, owner) switch
    {
        CoroutineState.Main => "the main thread",
        CoroutineState.Running => "a running coroutine",
        CoroutineState.Dead => "a dead coroutine",
        _ => null,
    };

    /// <summary>The same reading of a thread as coroutine.status, with the main thread apart.</summary>
    private static CoroutineState StateOf(IntPtr co, LuaState owner)
    {
        if (co == owner.MainThread)
            return CoroutineState.Main;
        switch (LuaNative.lua_status(co))
        {
            case LuaNative.StatusYield:
                return CoroutineState.Suspended;
            case LuaNative.StatusOk:
                var debug = stackalloc byte[LuaNative.DebugRecordSize];
                if (LuaNative.lua_getstack(co, 0, debug) != 0)
                    return CoroutineState.Running;
                return LuaNative.lua_gettop(co) == 0 ? CoroutineState.Dead : CoroutineState.NotStarted;
            default:
                return CoroutineState.Dead;
        }
    }

    public void Reset() => throw new NotSupportedException("A Lua routine can't be restarted.");

    public void Dispose()
    {
        if (!_done)
            Finish();
    }

    private object? YieldedValue(IntPtr co, int count)
    {
        Current = null;
        if (count == 0)
            return null;
        var index = LuaNative.lua_gettop(co) - count + 1;
        switch (LuaNative.lua_type(co, index))
        {
            case LuaNative.TypeNumber:
                return new WaitSeconds((float)LuaNative.lua_tonumberx(co, index, null));
            case LuaNative.TypeUserData:
                return _owner.Objects.TryGet(co, index, out var o) ? o : null;
            case LuaNative.TypeFunction or LuaNative.TypeThread:
                return _owner.WrapRoutine(co, index);
            default:
                return null;
        }
    }

    private void Finish()
    {
        _done = true;
        Current = null;
        _args = null;
        var reference = _reference;
        _reference = LuaNative.NoRef;
        GC.SuppressFinalize(this);
        if (reference > 0)
            _owner.ReleaseReference(reference);
    }

    private enum CoroutineState
    {
        Suspended,
        NotStarted,
        Running,
        Dead,
        Main,
    }

    ~LuaRoutine()
    {
        if (_reference > 0)
            _owner.QueueRelease(_reference);
    }
}
