/*
 * Offers scripts static methods whose results reveal how their arguments were converted, so a test
 * can check a binding from the returned value alone.
 */
namespace Vessa.Lua.Tests.Fixtures;

/// <summary>A static-side fixture: overloads, defaults, out and ref, params, collections, failures.</summary>
public static class Probe
{
    public static int Calls;

    /// <summary>
    /// The returned text names the parameter types of the overload that ran; a new overload needs
    /// its own text and may change which one fits existing calls.
    /// </summary>
    public static string Pick(int a) => "int";
    public static string Pick(double a) => "double";
    public static string Pick(string a) => "string";
    public static string Pick(bool a) => "bool";
    public static string Pick(Gadget a) => "gadget";
    public static string Pick(Shade a, string b) => "shade,string";
    public static string Pick(int a, int b) => "int,int";
    public static string Pick(string a, int b) => "string,int";
    public static string Pick(LuaTable a) => "table";
    public static string Pick(Func<int, int> a) => "function";

    /// <summary>
    /// Echoes all four values, so filled-in defaults are visible: Defaults(1) gives 1,10,c,Green.
    /// </summary>
    public static string Defaults(int a, int b = 10, string c = "c", Shade shade = Shade.Green) => $"{a},{b},{c},{shade}";
    public static bool TryParse(string text, out int value) => int.TryParse(text, out value);
    public static void Twice(ref int x, out string text)
    {
        // x is doubled before text is built, so an input of 3 gives x = 6 and text = t6.
        x *= 2;
        text = "t" + x;
    }
    public static int Sum(params int[] values) => values.Sum();
    public static int Count(List<string> items) => items.Count;
    public static int Total(int[] items) => items.Sum();
    public static int[] Range(int n) => Enumerable.Range(0, n).ToArray();
    public static List<string> Names() => ["a", "b"];
    /// <summary>
    /// Relies on the doubling values of Shade: Red (1) becomes Green (2), Green becomes Blue (4),
    /// and Blue wraps to Red. None stays None, as twice zero is zero.
    /// </summary>
    public static Shade Next(Shade shade) => shade == Shade.Blue ? Shade.Red : (Shade)((int)shade * 2);
    public static int Add(int a, int b) => a + b;
    public static long Big() => long.MaxValue;
    public static double Half(double x) => x / 2;
    public static string Echo(string text) => text;
    public static string? Nothing() => null;
    public static void Touch() => Calls++;
    public static void Throw(string message) => throw new InvalidOperationException(message);
    public static Gadget Make(string name) => new(name);
    public static object? Pass(object? value) => value;
    /// <summary>
    /// A null gives the text "null", so a script can tell it from a returned nil.
    /// </summary>
    public static string KindOf(object? value) => value?.GetType().Name ?? "null";
    public static string TypeName(Type type) => type.Name;
}
