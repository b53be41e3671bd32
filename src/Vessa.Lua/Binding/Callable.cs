/*
 * Decides whether the values on the Lua stack suit one host member, rates how well, and runs it. A
 * caller first uses Fits or Score, then Invoke, which does no checking of its own; when nothing
 * fits, Explain repeats the checks in the same order to word the error. Score and the general path
 * of Fits share Match, which adds up the ratings that ValueConverter gives per value. The delegate
 * passed to the constructor builds the invoker, which is kept for later calls.
 */
using Vessa.Lua.Interop;
using Vessa.Lua.Native;

namespace Vessa.Lua.Binding;

/// <summary>
/// One bindable host member (an overload, a constructor, a property accessor or a field access) with the
/// parameters a script passes, and its invoker, compiled on first use.
/// </summary>
internal sealed class Callable
{
    private readonly Func<HostInvoker> _compile;
    private HostInvoker? _invoker;

    public Callable(string name, TypeShape? self, ParamSpec[] parameters, int resultCount, Func<HostInvoker> compile)
    {
        Name = name;
        Self = self;
        Parameters = parameters;
        ResultCount = resultCount;
        _compile = compile;
        HasParamsArray = parameters.Length > 0 && parameters[^1].IsParamsArray;
        // Required is the position after the last mandatory parameter, not a count of mandatory
        // ones: for (a, b = 1, c) it is 3, since c can only be reached by passing b. A params
        // array may be left empty, so it adds nothing.
        var required = 0;
        for (var i = 0; i < parameters.Length; i++)
        {
            if (!parameters[i].Optional && !parameters[i].IsParamsArray)
                required = i + 1;
        }
        Required = required;
        // Lua stack indices start at 1, and an instance member has its object there, which moves
        // the parameters up to 2.
        First = self is null ? 1 : 2;
    }

    /// <summary>"Type.Member", for messages.</summary>
    public string Name { get; }

    /// <summary>The instance type for instance members, else null.</summary>
    public TypeShape? Self { get; }

    public ParamSpec[] Parameters { get; }
    public int ResultCount { get; }
    public int Required { get; }
    public bool HasParamsArray { get; }

    /// <summary>Stack index of the first parameter.</summary>
    public int First { get; }

    public string Signature => $"({string.Join(", ", Parameters.Select(p => p.ToString()))})";

    /// <summary>How well the values on the stack fit: -1 when they don't.</summary>
    public int Score(IntPtr l, LuaState state, int argumentCount) => Match(l, state, argumentCount, rank: true);

    /// <summary>Whether the values on the stack fit, checked no further than needed to call (no ranking).</summary>
    public bool Fits(IntPtr l, LuaState state, int argumentCount)
    {
        // Static members without a params array skip Match: with no self their parameters start at
        // index 1, so i + 1 below is the stack index.
        if (Self is not null || HasParamsArray)
            return Match(l, state, argumentCount, rank: false) > 0;
        if (argumentCount < Required || argumentCount > Parameters.Length)
            return false;
        for (var i = 0; i < argumentCount; i++)
        {
            if (!ValueConverter.Fits(l, i + 1, Parameters[i].Shape, state))
                return false;
        }
        return true;
    }

    public int Invoke(IntPtr l, LuaState state, int argumentCount)
    {
        // Compiling expression trees is costly, so members that no script calls never pay for it.
        var invoker = _invoker ??= _compile();
        // Lua guarantees a C function 20 free slots; a member with many results asks for more
        // first, for example 24 for 10 results.
        if (ResultCount > 8)
            LuaNative.EnsureStack(l, ResultCount * 2 + 4);
        return invoker(l, state, argumentCount);
    }

    /// <summary>Why the values on the stack don't fit, naming the first one that doesn't.</summary>
    public string Explain(IntPtr l, LuaState state, int argumentCount)
    {
        // Tested before the type check so that a released object gets this message instead of the
        // one about a bad self.
        if (Self is not null && state.Objects.IsReleased(l, 1))
            return $"'{Name}' called on a {ValueConverter.Released} (its finalizer has run)";
        if (Self is not null && !SelfFits(l, state))
        {
            return $"bad self for '{Name}' ({Self.DisplayName} expected, got {ValueConverter.Describe(l, 1, state)}; " +
                   "call it with ':')";
        }
        var given = argumentCount - First + 1;
        if (given < Required || (given > Parameters.Length && !HasParamsArray))
            return $"'{Name}' takes {CountText()}, got {given}";
        var fixedCount = HasParamsArray ? Parameters.Length - 1 : Parameters.Length;
        for (var i = 0; i < Math.Min(given, fixedCount); i++)
        {
            if (ValueConverter.Score(l, First + i, Parameters[i].Shape, state) == 0)
            {
                return $"bad argument #{i + 1} to '{Name}' ({Parameters[i].Shape.DisplayName} expected, got " +
                       $"{ValueConverter.Describe(l, First + i, state)})";
            }
        }
        // Runs only for a params array: without one, given is at most fixedCount, so the start
        // index already lies beyond argumentCount.
        for (var i = First + fixedCount; i <= argumentCount; i++)
        {
            if (ValueConverter.Score(l, i, Parameters[^1].ElementShape!, state) == 0)
            {
                return $"bad argument #{i - First + 1} to '{Name}' ({Parameters[^1].ElementShape!.DisplayName} expected, " +
                       $"got {ValueConverter.Describe(l, i, state)})";
            }
        }
        return $"bad arguments to '{Name}'";
    }

    /// <summary>
    /// Gives a positive total on a fit and a negative one otherwise. Without rank, a fixed
    /// parameter that fits counts 1, as only the sign matters then.
    /// </summary>
    private int Match(IntPtr l, LuaState state, int argumentCount, bool rank)
    {
        if (Self is not null && !SelfFits(l, state))
            return -1;
        var given = argumentCount - First + 1;
        if (given < Required || (given > Parameters.Length && !HasParamsArray))
            return -1;
        // Starting at 1 lets a call without arguments score above 0, the threshold that both Fits
        // and CallableGroup.Select apply.
        var total = 1;
        var fixedCount = HasParamsArray ? Parameters.Length - 1 : Parameters.Length;
        var n = Math.Min(given, fixedCount);
        for (var i = 0; i < n; i++)
        {
            var s = rank
                ? ValueConverter.Score(l, First + i, Parameters[i].Shape, state)
                : ValueConverter.Fits(l, First + i, Parameters[i].Shape, state) ? 1 : 0;
            if (s == 0)
                return -1;
            total += s;
        }
        if (HasParamsArray && given > fixedCount)
            total += ParamsScore(l, state, First + fixedCount, argumentCount);
        return total;
    }

    private bool SelfFits(IntPtr l, LuaState state) =>
        state.Objects.TryGet(l, 1, out var self) && Self!.Type.IsInstanceOfType(self);

    private int ParamsScore(IntPtr l, LuaState state, int from, int argumentCount)
    {
        var last = Parameters[^1];
        // A lone last value that rates above 1 as the whole array is passed as that array.
        // InvokerCompiler.ReadParams applies the same test, and the two must agree.
        if (from == argumentCount && ValueConverter.Score(l, from, last.Shape, state) is var whole and > 1)
            return whole;
        var total = 0;
        for (var i = from; i <= argumentCount; i++)
        {
            var s = ValueConverter.Score(l, i, last.ElementShape!, state);
            // Outweighs what the fixed parameters added, so that the total in Match drops below
            // zero; this holds while their scores sum to less than 1000.
            if (s == 0)
                return -1000;
            total += s;
        }
        return total;
    }

    private string CountText()
    {
        if (HasParamsArray)
            return $"at least {Required} argument(s)";
        return Required == Parameters.Length
            ? $"{Required} argument(s)"
            : $"{Required} to {Parameters.Length} argument(s)";
    }
}
