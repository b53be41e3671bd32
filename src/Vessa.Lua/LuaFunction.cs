/*
 * Calls a Lua function through its registry reference, with typed overloads for short argument
 * lists and an array overload for the rest. They share one sequence: Enter readies the stack with
 * an error handler, PushTo pushes the function, the arguments follow in order, Execute runs the
 * call, any results are read, and Leave restores the stack from a finally block. The owning state
 * and the reference live in LuaReference, whose Dispose also drives the return of pooled handles.
 */
using Vessa.Lua.Interop;
using Vessa.Lua.Native;

namespace Vessa.Lua;

/// <summary>
/// A Lua function held by the host. The generic calls push their arguments without boxing and allocate
/// nothing and discard results; <see cref="Call(object?[])"/> takes an array of values (<c>f.Call([a, b])</c>)
/// and returns every result. Handles given out by
/// <see cref="LuaState.GetFunction"/> go back to the state's pool when disposed, so don't keep one after
/// disposing it. Errors raised by the function come back as <see cref="LuaScriptException"/>.
/// </summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(bool pooled)
    {
        Pooled = pooled;
    }

    /// <summary>
    /// Fixed for the life of the object; it decides both how Dispose treats the finalizer and
    /// whether the handle goes back to the pool.
    /// </summary>
    internal bool Pooled { get; }

    public void Call()
    {
        var s = Owner;
        // The count is the stack room needed: one slot for the handler, one for the function, plus
        // the arguments. Enter stays outside the try so that Leave undoes only an Enter that
        // succeeded.
        var top = s.Enter(2, out var l, withHandler: true);
        try
        {
            // A disposed handle is refused here and not at Owner, which stays set after Dispose;
            // being inside the try, the throw still reaches Leave.
            PushTo(l, s);
            s.Execute(l, top, 0, 0);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    public void Call<T1>(T1 a1)
    {
        var s = Owner;
        var top = s.Enter(3, out var l, withHandler: true);
        try
        {
            PushTo(l, s);
            LuaValues.Push(l, s, a1);
            // The argument count must equal the number of values pushed after the function, since
            // Lua finds the function by counting down from the top.
            s.Execute(l, top, 1, 0);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    public void Call<T1, T2>(T1 a1, T2 a2)
    {
        var s = Owner;
        var top = s.Enter(4, out var l, withHandler: true);
        try
        {
            PushTo(l, s);
            // Arguments are pushed left to right, as Lua takes the lowest slot as the first
            // parameter.
            LuaValues.Push(l, s, a1);
            LuaValues.Push(l, s, a2);
            s.Execute(l, top, 2, 0);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    public void Call<T1, T2, T3>(T1 a1, T2 a2, T3 a3)
    {
        var s = Owner;
        var top = s.Enter(5, out var l, withHandler: true);
        try
        {
            PushTo(l, s);
            LuaValues.Push(l, s, a1);
            LuaValues.Push(l, s, a2);
            LuaValues.Push(l, s, a3);
            s.Execute(l, top, 3, 0);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    public void Call<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var s = Owner;
        var top = s.Enter(6, out var l, withHandler: true);
        try
        {
            PushTo(l, s);
            LuaValues.Push(l, s, a1);
            LuaValues.Push(l, s, a2);
            LuaValues.Push(l, s, a3);
            LuaValues.Push(l, s, a4);
            s.Execute(l, top, 4, 0);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    public void Call<T1, T2, T3, T4, T5>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        var s = Owner;
        var top = s.Enter(7, out var l, withHandler: true);
        try
        {
            PushTo(l, s);
            LuaValues.Push(l, s, a1);
            LuaValues.Push(l, s, a2);
            LuaValues.Push(l, s, a3);
            LuaValues.Push(l, s, a4);
            LuaValues.Push(l, s, a5);
            s.Execute(l, top, 5, 0);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    /// <summary>
    /// The widest typed overload. A call with seven or more arguments binds to the array overload,
    /// which boxes value types and collects the results.
    /// </summary>
    public void Call<T1, T2, T3, T4, T5, T6>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6)
    {
        var s = Owner;
        var top = s.Enter(8, out var l, withHandler: true);
        try
        {
            PushTo(l, s);
            LuaValues.Push(l, s, a1);
            LuaValues.Push(l, s, a2);
            LuaValues.Push(l, s, a3);
            LuaValues.Push(l, s, a4);
            LuaValues.Push(l, s, a5);
            LuaValues.Push(l, s, a6);
            s.Execute(l, top, 6, 0);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    /// <summary>Calls and converts the first result (nil gives the type's default).</summary>
    public TResult Invoke<TResult>()
    {
        var s = Owner;
        var top = s.Enter(2, out var l, withHandler: true);
        try
        {
            PushTo(l, s);
            s.Execute(l, top, 0, 1);
            // The handler sits at top + 1 and the function at top + 2. A finished call replaces
            // the function and its arguments with the results, so the first result is at top + 2
            // however many arguments there were. It has to be read before Leave drops it.
            return s.ReadResult<TResult>(l, top + 2);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    /// <summary>
    /// TResult can't be inferred from the arguments, so callers spell out the whole list with the
    /// result last: Invoke&lt;int, string&gt;(5).
    /// </summary>
    public TResult Invoke<T1, TResult>(T1 a1)
    {
        var s = Owner;
        var top = s.Enter(3, out var l, withHandler: true);
        try
        {
            PushTo(l, s);
            LuaValues.Push(l, s, a1);
            s.Execute(l, top, 1, 1);
            return s.ReadResult<TResult>(l, top + 2);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    public TResult Invoke<T1, T2, TResult>(T1 a1, T2 a2)
    {
        var s = Owner;
        var top = s.Enter(4, out var l, withHandler: true);
        try
        {
            PushTo(l, s);
            LuaValues.Push(l, s, a1);
            LuaValues.Push(l, s, a2);
            // Asking for exactly one result makes Lua fill in nil when the function returns
            // nothing and drop any extras, so the slot read next exists either way.
            s.Execute(l, top, 2, 1);
            return s.ReadResult<TResult>(l, top + 2);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    public TResult Invoke<T1, T2, T3, TResult>(T1 a1, T2 a2, T3 a3)
    {
        var s = Owner;
        var top = s.Enter(5, out var l, withHandler: true);
        try
        {
            PushTo(l, s);
            LuaValues.Push(l, s, a1);
            LuaValues.Push(l, s, a2);
            LuaValues.Push(l, s, a3);
            s.Execute(l, top, 3, 1);
            return s.ReadResult<TResult>(l, top + 2);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    public TResult Invoke<T1, T2, T3, T4, TResult>(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        var s = Owner;
        var top = s.Enter(6, out var l, withHandler: true);
        try
        {
            PushTo(l, s);
            LuaValues.Push(l, s, a1);
            LuaValues.Push(l, s, a2);
            LuaValues.Push(l, s, a3);
            LuaValues.Push(l, s, a4);
            s.Execute(l, top, 4, 1);
            return s.ReadResult<TResult>(l, top + 2);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    /// <summary>
    /// The widest Invoke; for more arguments, use the array overload of Call and take the first
    /// element of what it returns.
    /// </summary>
    public TResult Invoke<T1, T2, T3, T4, T5, TResult>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5)
    {
        var s = Owner;
        var top = s.Enter(7, out var l, withHandler: true);
        try
        {
            PushTo(l, s);
            LuaValues.Push(l, s, a1);
            LuaValues.Push(l, s, a2);
            LuaValues.Push(l, s, a3);
            LuaValues.Push(l, s, a4);
            LuaValues.Push(l, s, a5);
            s.Execute(l, top, 5, 1);
            return s.ReadResult<TResult>(l, top + 2);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    /// <summary>Calls with an array of values and returns all results (integers as Int32 when they fit, tables and functions as references).</summary>
    public object?[] Call(params object?[] args)
    {
        // A bare null binds to this overload as the array itself and is refused here; to pass a
        // single nil, write Call([null]).
        ArgumentNullException.ThrowIfNull(args);
        var s = Owner;
        // Three values need 3 + 2 = 5 slots. An empty array is fine and calls the function without
        // arguments.
        var top = s.Enter(args.Length + 2, out var l, withHandler: true);
        try
        {
            PushTo(l, s);
            // The static type is just object here, so PushObject has to pick the Lua form from the
            // value at run time.
            foreach (var a in args)
                LuaValues.PushObject(l, s, a);
            // The number of results isn't known in advance, so Lua keeps them all, and ReadResults
            // collects them from top + 2 upwards.
            s.Execute(l, top, args.Length, LuaNative.MultipleResults);
            return s.ReadResults(l, top + 2);
        }
        finally
        {
            s.Leave(l, top);
        }
    }

    /// <summary>
    /// Makes Dispose leave the finalizer registered, so a pooled handle that is taken out again and
    /// then dropped still has its reference released.
    /// </summary>
    private protected override bool Reused => Pooled;

    private protected override void OnReleased(LuaState owner)
    {
        // Dispose has already cleared and released the reference, so the object enters the pool
        // empty and needs a new Attach before use. The finalizer doesn't come through here: a
        // handle dropped without Dispose gives up its reference but doesn't rejoin the pool.
        if (Pooled)
            owner.ReturnToPool(this);
    }
}
