/*
 * Turns a state number into a new state object in two lookups: the number indexes a table of class
 * names, and the full name picks a constructor. StaffStateBase.IsState compares the same names
 * with a state's type, so the table must match the real class names. GetInstance hands out one
 * shared factory, made on first use.
 */
namespace OperationSim;

/// <summary>Makes staff states from their numbers, through the table of state names.</summary>
public sealed class StaffStateFactory
{
    private const string Namespace = "OperationSim.";
    private static readonly object s_lock = new();
    /// <summary>
    /// Volatile so that the check outside the lock sees only a fully built factory.
    /// </summary>
    private static volatile StaffStateFactory? s_instance;

    /// <summary>
    /// Position is the StaffStateEnum number, so the order must follow the enum: Run is 1 and gives
    /// StaffRun4, Work is 2 and gives StaffWork4.
    /// </summary>
    private readonly string[] _StateClassName =
    [
        "StaffIdle", "StaffRun4", "StaffWork4", "StaffRun1", "StaffWork1", "StaffRun2", "StaffWork",
        "StaffWorkFast", "StaffWorkSlow", "StaffToRest", "StaffRest", "StaffRunStart", "StaffMove",
        "StaffClickPerform", "StaffBuff", "StaffWorkStart", "StaffWorkRest", "StaffWorkRestLoop", "StaffPlayAction",
    ];

    /// <summary>
    /// Each call makes a fresh object, since states keep fields for one visit, such as timers and
    /// flags.
    /// </summary>
    private readonly Dictionary<string, Func<StaffStateBase>> _constructors = new(StringComparer.Ordinal)
    {
        [Namespace + nameof(StaffRun4)] = static () => new StaffRun4(),
        [Namespace + nameof(StaffWork4)] = static () => new StaffWork4(),
        [Namespace + nameof(StaffRun1)] = static () => new StaffRun1(),
        [Namespace + nameof(StaffWork1)] = static () => new StaffWork1(),
        [Namespace + nameof(StaffRun2)] = static () => new StaffRun2(),
        [Namespace + nameof(StaffWork)] = static () => new StaffWork(),
        [Namespace + nameof(StaffWorkFast)] = static () => new StaffWorkFast(),
        [Namespace + nameof(StaffWorkSlow)] = static () => new StaffWorkSlow(),
        [Namespace + nameof(StaffToRest)] = static () => new StaffToRest(),
        [Namespace + nameof(StaffRest)] = static () => new StaffRest(),
        [Namespace + nameof(StaffRunStart)] = static () => new StaffRunStart(),
        [Namespace + nameof(StaffMove)] = static () => new StaffMove(),
        [Namespace + nameof(StaffClickPerform)] = static () => new StaffClickPerform(),
        [Namespace + nameof(StaffBuff)] = static () => new StaffBuff(),
        [Namespace + nameof(StaffWorkStart)] = static () => new StaffWorkStart(),
        [Namespace + nameof(StaffWorkRest)] = static () => new StaffWorkRest(),
        [Namespace + nameof(StaffWorkRestLoop)] = static () => new StaffWorkRestLoop(),
        [Namespace + nameof(StaffPlayAction)] = static () => new StaffPlayAction(),
    };

    private StaffStateFactory()
    {
    }

    public static StaffStateFactory GetInstance()
    {
        if (s_instance is null)
        {
            // Two threads may both see null; the second finds the instance set once it gets the
            // lock, and makes none.
            lock (s_lock)
                s_instance ??= new StaffStateFactory();
        }
        return s_instance;
    }

    /// <summary>The full class name of a state, or none for a number outside the table (<see cref="StaffStateEnum.None"/>).</summary>
    public string? getStateCalssName(StaffStateEnum state) =>
        (int)state >= 0 && (int)state < _StateClassName.Length ? Namespace + _StateClassName[(int)state] : null;

    /// <summary>A new state object; a number without a state class is an error raised to the caller.</summary>
    public StaffStateBase createState(StaffStateEnum stateE)
    {
        // None is 19, one past the last index 18, so its name is null and it throws here.
        var name = getStateCalssName(stateE) ?? throw new ArgumentOutOfRangeException(nameof(stateE), stateE, "No staff state has this number.");
        // A name from the table also needs a constructor entry under its full name, or this
        // throws.
        return _constructors.TryGetValue(name, out var make)
            ? make()
            : throw new InvalidOperationException("No staff state class " + name + ".");
    }
}
