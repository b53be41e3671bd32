/*
 * Reads an animator's JSON into plain records and later turns these into a controller. Parse goes
 * through parameters, states and transitions with the AssetJson helpers, then runs a trial Build
 * without sprites, so that faults between the parts come up while the file is read. The result
 * holds sprite keys only: a caller takes FrameKeys, gets those sprites, and passes a lookup for
 * them to Build. Faults found in the file are raised as InvalidDataException, mostly led by the
 * path of the field.
 */
using System.Text.Json;

namespace Vessa;

/// <summary>
/// An animator file (".animator"): states of sprite-frame clips, parameters and transitions.
/// {"frameRate": 12, "defaultState": "run", "parameters": {"Cut": false, "Speed": 1},
///  "states": [{"name": "run", "frames": [{"asset": "Assets/.../staff.spriteatlas[run_0]"}], "frameRate": 8, "loop": true, "speed": 1}],
///  "transitions": [{"from": "run_start", "to": "run", "exitTime": 1, "duration": 0.1},
///                  {"from": "*", "to": "cut", "when": [{"parameter": "Cut", "is": true}]}]}
/// The file's frame rate is the default of its states (12 when absent); the default state is the first.
/// </summary>
public sealed record AnimatorControllerFile(
    string? DefaultState,
    IReadOnlyList<AnimatorControllerFile.StateEntry> States,
    IReadOnlyDictionary<string, bool> Bools,
    IReadOnlyDictionary<string, float> Floats,
    IReadOnlyList<AnimatorTransition> Transitions)
{
    /// <summary>
    /// The frame rate is already settled here: the state's own, or else the file's. The keys keep
    /// playing order and may repeat, as a clip can show one sprite several times.
    /// </summary>
    public sealed record StateEntry(string Name, IReadOnlyList<string> FrameKeys, float FrameRate, bool Loop, float Speed);

    /// <summary>Every sprite key the states name, once each.</summary>
    public IEnumerable<string> FrameKeys => States.SelectMany(s => s.FrameKeys).Distinct(StringComparer.Ordinal);

    /// <summary>
    /// The checks run in file order of meaning, not of text: the frame rate must be known before
    /// the states are read, since they fall back on it.
    /// </summary>
    public static AnimatorControllerFile Parse(ReadOnlyMemory<byte> utf8)
    {
        // The JSON document is disposed when this method returns, so what the result keeps must be
        // copied out of the elements as strings, numbers and booleans, never as a JsonElement.
        using var doc = AssetJson.Open(utf8);
        var root = AssetJson.RootObject(doc, "an animator");
        AssetJson.OnlyKeys(root, "", "frameRate", "defaultState", "parameters", "states", "transitions");
        var frameRate = root.TryGetProperty("frameRate", out var fr) ? PositiveNumber(fr, "frameRate") : AnimationClip.DefaultFrameRate;
        var (bools, floats) = ReadParameters(root);
        // A missing, mistyped or empty list is refused alike, so the entries built below number at
        // least one.
        if (!root.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Array || states.GetArrayLength() == 0)
            throw new InvalidDataException("states: expected a list of one or more states");
        var entries = new List<StateEntry>();
        var i = 0;
        // The index goes into the path that errors start with; a bad speed in the second state is
        // reported at states[1].speed.
        foreach (var s in states.EnumerateArray())
            entries.Add(ReadState(s, $"states[{i++}].", frameRate));
        var defaultState = root.TryGetProperty("defaultState", out var d) ? AssetJson.String(d, "defaultState") : null;
        var transitions = new List<AnimatorTransition>();
        if (root.TryGetProperty("transitions", out var ts))
        {
            if (ts.ValueKind != JsonValueKind.Array)
                throw AssetJson.Expected("transitions", "a list of transitions", ts);
            // The counter is shared with the states above, so it restarts for transition paths to
            // count from 0.
            i = 0;
            foreach (var t in ts.EnumerateArray())
                transitions.Add(ReadTransition(t, $"transitions[{i++}]."));
        }
        var file = new AnimatorControllerFile(defaultState, entries, bools, floats, transitions);
        // This has to come last, since it builds from the finished record.
        file.CheckNames();
        return file;
    }

    /// <summary>The controller, given the sprites of <see cref="FrameKeys"/>.</summary>
    public AnimatorController Build(Func<string, Sprite?> sprites, string name)
    {
        // The lookup is handed each frame's key, repeats included, and a null it returns is passed
        // on to the clip as that frame.
        var states = States.Select(s => new AnimatorState(s.Name, new AnimationClip(s.Name, s.FrameKeys.Select(sprites), s.FrameRate, s.Loop), s.Speed));
        return new AnimatorController(states, DefaultState, Bools, Floats, Transitions, name);
    }

    /// <summary>
    /// Turns the ArgumentException of a failed trial build into the InvalidDataException that the
    /// rest of the parser uses. The built controller is thrown away.
    /// </summary>
    private void CheckNames()
    {
        try
        {
            // The controller checks state names, the default state, parameters and transitions.
            _ = Build(_ => null, "check");
        }
        catch (ArgumentException e)
        {
            // ArgumentException adds " (Parameter 'name')" to its message; the split keeps only
            // the text before that, because a parameter name means nothing to whoever wrote the
            // file.
            throw new InvalidDataException(e.Message.Split(" (Parameter")[0], e);
        }
    }

    /// <summary>
    /// Sorts parameters by the JSON type of their starting value: true or false makes a bool, a
    /// number makes a float, so {"Cut": false, "Speed": 1} gives one of each. Without a
    /// "parameters" key both dictionaries are empty. If a name comes twice with the same type, the
    /// later value stays.
    /// </summary>
    private static (Dictionary<string, bool>, Dictionary<string, float>) ReadParameters(JsonElement root)
    {
        var bools = new Dictionary<string, bool>(StringComparer.Ordinal);
        var floats = new Dictionary<string, float>(StringComparer.Ordinal);
        if (!root.TryGetProperty("parameters", out var ps))
            return (bools, floats);
        if (ps.ValueKind != JsonValueKind.Object)
            throw AssetJson.Expected("parameters", "an object of names and starting values", ps);
        foreach (var p in ps.EnumerateObject())
        {
            if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                bools[p.Name] = p.Value.GetBoolean();
            else
                floats[p.Name] = p.Value.ValueKind == JsonValueKind.Number ? AssetJson.Number(p.Value, "parameters." + p.Name) : throw AssetJson.Expected("parameters." + p.Name, "true, false or a number", p.Value);
        }
        return (bools, floats);
    }

    /// <summary>
    /// The path in "at" ends with a dot so that field names can be appended to it; the dot is
    /// trimmed where the state itself is at fault.
    /// </summary>
    private static StateEntry ReadState(JsonElement s, string at, float defaultRate)
    {
        if (s.ValueKind != JsonValueKind.Object)
            throw AssetJson.Expected(at.TrimEnd('.'), "a state {\"name\": ..., \"frames\": [...]}", s);
        AssetJson.OnlyKeys(s, at, "name", "frames", "frameRate", "loop", "speed");
        // A missing name becomes empty text, so that it and an empty name fail through the same
        // check below.
        var name = s.TryGetProperty("name", out var n) ? AssetJson.String(n, at + "name") : "";
        if (name.Length == 0)
            throw new InvalidDataException(at + "name: every state needs a name");
        if (!s.TryGetProperty("frames", out var frames) || frames.ValueKind != JsonValueKind.Array || frames.GetArrayLength() == 0)
            throw new InvalidDataException(at + "frames: expected a list of one or more sprites");
        var keys = new List<string>();
        var f = 0;
        foreach (var frame in frames.EnumerateArray())
            keys.Add(AssetJson.AssetKey(frame, $"{at}frames[{f++}]"));
        var rate = s.TryGetProperty("frameRate", out var r) ? PositiveNumber(r, at + "frameRate") : defaultRate;
        // An absent "loop" makes the left side true, so states loop by default. With "loop": false
        // the left side is false and the value itself decides, giving false.
        var loop = !s.TryGetProperty("loop", out var l) || (l.ValueKind is JsonValueKind.True or JsonValueKind.False ? l.GetBoolean() : throw AssetJson.Expected(at + "loop", "true or false", l));
        var speed = s.TryGetProperty("speed", out var sp) ? AssetJson.Number(sp, at + "speed") : 1f;
        return new StateEntry(name, keys, rate, loop, speed);
    }

    /// <summary>
    /// "from" and "to" are required, while "when" may be absent and then leaves the conditions
    /// empty. Whether the named states exist is not looked at here but in the trial build.
    /// </summary>
    private static AnimatorTransition ReadTransition(JsonElement t, string at)
    {
        if (t.ValueKind != JsonValueKind.Object)
            throw AssetJson.Expected(at.TrimEnd('.'), "a transition {\"from\": ..., \"to\": ...}", t);
        AssetJson.OnlyKeys(t, at, "from", "to", "when", "exitTime", "duration");
        var from = t.TryGetProperty("from", out var f) ? AssetJson.String(f, at + "from") : throw new InvalidDataException(at + "from: missing (a state, or \"*\" for any)");
        var to = t.TryGetProperty("to", out var o) ? AssetJson.String(o, at + "to") : throw new InvalidDataException(at + "to: missing");
        // Null records that no exit time was given, which a plain 0 could not be told from; an
        // absent duration does simply become 0.
        float? exit = t.TryGetProperty("exitTime", out var e) ? AssetJson.Number(e, at + "exitTime") : null;
        var duration = t.TryGetProperty("duration", out var du) ? AssetJson.Number(du, at + "duration") : 0f;
        var conditions = new List<AnimatorCondition>();
        if (t.TryGetProperty("when", out var when))
        {
            if (when.ValueKind != JsonValueKind.Array)
                throw AssetJson.Expected(at + "when", "a list of tests", when);
            var i = 0;
            foreach (var c in when.EnumerateArray())
            {
                // Nests the path, so the second test of the first transition is reported under
                // transitions[0].when[1].
                var cat = $"{at}when[{i++}].";
                if (c.ValueKind != JsonValueKind.Object)
                    throw AssetJson.Expected(cat.TrimEnd('.'), "a test {\"parameter\": ..., \"is\"/\"above\"/\"below\": ...}", c);
                AssetJson.OnlyKeys(c, cat, "parameter", "is", "above", "below");
                var p = c.TryGetProperty("parameter", out var pe) ? AssetJson.String(pe, cat + "parameter") : throw new InvalidDataException(cat + "parameter: missing");
                // The three tests stay null when absent, so that "is": false and "above": 0 still
                // count as given.
                bool? isValue = c.TryGetProperty("is", out var iv)
                    ? iv.ValueKind is JsonValueKind.True or JsonValueKind.False ? iv.GetBoolean() : throw AssetJson.Expected(cat + "is", "true or false", iv)
                    : null;
                float? above = c.TryGetProperty("above", out var a) ? AssetJson.Number(a, cat + "above") : null;
                float? below = c.TryGetProperty("below", out var b) ? AssetJson.Number(b, cat + "below") : null;
                conditions.Add(new AnimatorCondition(p, isValue, above, below));
            }
        }
        return new AnimatorTransition(from, to, conditions, exit, duration);
    }

    /// <summary>
    /// Refuses zero as well as negative numbers; NaN and infinity have already been turned away by
    /// AssetJson.Number.
    /// </summary>
    private static float PositiveNumber(JsonElement e, string field)
    {
        var v = AssetJson.Number(e, field);
        return v > 0f ? v : throw new InvalidDataException($"{field}: must be positive");
    }
}
