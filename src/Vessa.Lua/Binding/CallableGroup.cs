/*
 * Chooses which overload of a name runs for the values on the Lua stack. The constructor works out
 * once what the overloads have in common, their result count and arity. Select then asks the
 * candidates for a score and returns the winner without calling it, so the caller still has to use
 * Invoke. When nothing fits it throws a LuaBindingException whose text comes from NoOverload or
 * from Callable.Explain.
 */
using Vessa.Lua.Interop;

namespace Vessa.Lua.Binding;

/// <summary>The overloads a script reaches under one name; the best fit for the values passed is called.</summary>
internal sealed class CallableGroup
{
    private readonly Callable? _single;

    public CallableGroup(string name, Callable[] overloads)
    {
        Name = name;
        Overloads = overloads;
        _single = overloads.Length == 1 ? overloads[0] : null;
        var counts = overloads.Select(o => o.ResultCount).Distinct().ToArray();
        ResultCount = counts.Length == 1 ? counts[0] : -1;
        // Self takes a slot too: an instance method with two mandatory parameters gives 2 - 1 + 2
        // = 3. One overload with an optional parameter or a params array contributes -1, which
        // leaves the group without a fixed arity.
        var arities = overloads
            .Select(o => o.HasParamsArray || o.Required != o.Parameters.Length ? -1 : o.First - 1 + o.Parameters.Length)
            .Distinct()
            .ToArray();
        FixedArity = arities.Length == 1 ? arities[0] : -1;
    }

    public string Name { get; }
    public Callable[] Overloads { get; }

    /// <summary>The result count every overload shares, or -1 when it varies.</summary>
    public int ResultCount { get; }

    /// <summary>The argument count (self included) every overload takes with nothing optional, or -1.</summary>
    public int FixedArity { get; }

    public Callable Select(IntPtr l, LuaState state, int argumentCount)
    {
        // With nothing to rank, the cheaper Fits is enough, and Explain can name the exact
        // argument at fault.
        if (_single is not null)
        {
            return _single.Fits(l, state, argumentCount)
                ? _single
                : throw new LuaBindingException(_single.Explain(l, state, argumentCount));
        }
        Callable? best = null;
        var bestScore = 0;
        foreach (var candidate in Overloads)
        {
            var score = candidate.Score(l, state, argumentCount);
            // The strict comparison keeps the earlier overload on a tie, so the order of Overloads
            // matters. Misfits are negative and cannot beat the initial 0.
            if (score > bestScore)
            {
                best = candidate;
                bestScore = score;
            }
        }
        return best ?? throw new LuaBindingException(NoOverload(l, state, argumentCount));
    }

    private string NoOverload(IntPtr l, LuaState state, int argumentCount)
    {
        var first = Overloads[0].First;
        var given = new List<string>();
        for (var i = first; i <= argumentCount; i++)
            given.Add(ValueConverter.Describe(l, i, state));
        // A wrong self, as after calling with '.' instead of ':', would make the candidate list
        // misleading, so the first overload explains it instead.
        if (Overloads[0].Self is not null && !(state.Objects.TryGet(l, 1, out var self) && Overloads[0].Self!.Type.IsInstanceOfType(self)))
            return Overloads[0].Explain(l, state, argumentCount);
        var candidates = string.Join("; ", Overloads.Select(o => o.Signature));
        return $"no overload of '{Name}' takes ({string.Join(", ", given)}); candidates: {candidates}";
    }
}
