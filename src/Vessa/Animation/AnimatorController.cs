/*
 * Checks a whole animation setup once, in the constructor, so that the animators using it can look
 * things up without testing again. States are indexed by name first, then the default state and
 * the parameters are settled, and only then does Check run over the transitions, because it reads
 * all of those. Any mismatch throws, so no half-valid controller gets out. An Animator copies
 * Bools and Floats into its own tables and changes only the copies, which keeps one controller
 * usable by several animators.
 */
namespace Vessa;

/// <summary>
/// What an animator plays: its named states, the one it starts in, its parameters with their starting values
/// (bools and floats) and the transitions it makes by itself. Shared by every animator that uses it; it
/// doesn't change once made.
/// </summary>
public sealed class AnimatorController : EngineObject, IAssetKeyed
{
    private readonly Dictionary<string, AnimatorState> _byName = new(StringComparer.Ordinal);
    private readonly AnimatorState[] _states;

    public AnimatorController(
        IEnumerable<AnimatorState> states,
        string? defaultState = null,
        IReadOnlyDictionary<string, bool>? bools = null,
        IReadOnlyDictionary<string, float>? floats = null,
        IEnumerable<AnimatorTransition>? transitions = null,
        string name = "AnimatorController") : base(name)
    {
        ArgumentNullException.ThrowIfNull(states);
        _states = [.. states];
        foreach (var s in _states)
        {
            // The any-state mark is refused as a name because a transition's From holding it is
            // read as a wildcard, so such a state could never be told apart.
            if (string.IsNullOrEmpty(s.Name) || s.Name == AnimatorTransition.AnyState)
                throw new ArgumentException($"'{s.Name}' can't name a state.", nameof(states));
            if (!_byName.TryAdd(s.Name, s))
                throw new ArgumentException($"Two states are named '{s.Name}'.", nameof(states));
        }
        if (defaultState is not null && !_byName.ContainsKey(defaultState))
            throw new ArgumentException($"The default state '{defaultState}' is not one of the states.", nameof(defaultState));
        // Without a given default the first state in list order is taken, so reordering the states
        // can change where an animator starts.
        DefaultState = defaultState ?? (_states.Length > 0 ? _states[0].Name : null);
        Bools = new Dictionary<string, bool>(bools ?? new Dictionary<string, bool>(), StringComparer.Ordinal);
        Floats = new Dictionary<string, float>(floats ?? new Dictionary<string, float>(), StringComparer.Ordinal);
        foreach (var key in Bools.Keys)
        {
            if (Floats.ContainsKey(key))
                throw new ArgumentException($"'{key}' is both a bool and a float parameter.", nameof(floats));
        }
        // Order matters here: an Animator walks this list from the front and takes the first
        // transition that is due.
        Transitions = [.. transitions ?? []];
        foreach (var t in Transitions)
            Check(t);
    }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state an animator enters first; null when there are no states.</summary>
    public string? DefaultState { get; }

    public IReadOnlyDictionary<string, bool> Bools { get; }

    public IReadOnlyDictionary<string, float> Floats { get; }

    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    public string AssetKey { get; set; } = "";

    public AnimatorState? GetState(string? name) => name is not null ? _byName.GetValueOrDefault(name) : null;

    private void Check(AnimatorTransition t)
    {
        if (t.From != AnimatorTransition.AnyState && !_byName.ContainsKey(t.From))
            throw new ArgumentException($"A transition starts from '{t.From}', which is no state.");
        // Animator looks up the target without a null test and relies on this check.
        if (!_byName.ContainsKey(t.To))
            throw new ArgumentException($"A transition leads to '{t.To}', which is no state.");
        if (t.Conditions.Count == 0 && t.ExitTime is null)
            throw new ArgumentException($"The transition from '{t.From}' to '{t.To}' needs a condition or an exit time, or it would fire at once.");
        foreach (var c in t.Conditions)
        {
            var isBool = Bools.ContainsKey(c.Parameter);
            if (!isBool && !Floats.ContainsKey(c.Parameter))
                throw new ArgumentException($"A transition tests '{c.Parameter}', which is no parameter.");
            // A bool test needs Is alone; a float test needs Above, Below or both. With Above 1
            // and Below 3 a value of 2 passes, while 1 and 3 fail.
            if (isBool ? c.Is is null || c.Above is not null || c.Below is not null : c.Is is not null || (c.Above is null && c.Below is null))
                throw new ArgumentException($"The test of '{c.Parameter}' doesn't fit a {(isBool ? "bool (\"is\")" : "float (\"above\" or \"below\")")}.");
        }
    }
}
