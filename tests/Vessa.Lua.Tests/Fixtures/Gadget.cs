/*
 * Gives scripts an object with instance members to read, assign, call and subscribe to, including
 * members that must refuse or fail.
 */
namespace Vessa.Lua.Tests.Fixtures;

/// <summary>An instance-side fixture: constructors, properties, fields, delegates, an event, collections.</summary>
public class Gadget
{
    public const int Limit = 99;
    public static string Label = "label";

    /// <summary>
    /// Readonly, so a script assignment is expected to be refused.
    /// </summary>
    public readonly int Fixed = 7;
    public int Size;
    public Action? OnDone;
    public int[] Cells = [10, 20, 30];

    public Gadget()
    {
        Made++;
    }

    /// <summary>
    /// Each constructor chains down to the parameterless one, so Made rises once per instance
    /// whichever is used.
    /// </summary>
    public Gadget(string name) : this()
    {
        Name = name;
    }

    public Gadget(string name, int size) : this(name)
    {
        Size = size;
    }

    public event Action<string>? Changed;

    public static int Made { get; private set; }

    public string Name { get; set; } = "";
    public Shade Shade { get; set; }
    public Func<int, int>? Transform { get; set; }
    public List<int> Items { get; } = [1, 2, 3];
    public Gadget? Partner { get; set; }
    /// <summary>
    /// Throws on each read, to show how a getter's exception reaches a script.
    /// </summary>
    public int Broken => throw new InvalidOperationException("broken getter");

    public int Grow(int by = 1) => Size += by;
    public Gadget Self() => this;
    public void Raise(string text) => Changed?.Invoke(text);
    public void Done() => OnDone?.Invoke();
    /// <summary>
    /// Without a Transform the result is -1; otherwise the exception of a failing callback passes
    /// straight through to the caller.
    /// </summary>
    public int Apply(int value) => Transform is null ? -1 : Transform(value);
    public string Describe() => $"{Name}:{Size}";

    public override string ToString() => "Gadget " + Name;
}
