/*
 * Converts single JSON values to .NET values for the document readers, refusing a wrong kind
 * instead of converting it: "true" in quotes is no bool and "1.5" is no number. Each method takes
 * the DocumentSite of its value, so the exception says where it stood. Expected builds the message
 * for a wrong kind or shape, and Fail is used directly when a number is out of range.
 */
using System.Globalization;
using System.Text.Json;

namespace Vessa;

/// <summary>Reading plain JSON values with messages that say what was expected.</summary>
internal static class JsonValues
{
    public static bool ReadBool(JsonElement e, DocumentSite site) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Expected(site, "true or false", e),
    };

    /// <summary>
    /// An empty string is accepted; a caller that needs text has to check for it, as ReadScene
    /// does.
    /// </summary>
    public static string ReadString(JsonElement e, DocumentSite site) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Expected(site, "a string", e);

    /// <summary>A float; JSON has no NaN or infinities, so those come as the strings "NaN", "Infinity" and "-Infinity".</summary>
    public static float ReadFloat(JsonElement e, DocumentSite site)
    {
        // Text other than the three names falls through to the kind test and is refused there.
        if (e.ValueKind == JsonValueKind.String && ReadNamedFloat(e.GetString()!) is { } named)
            return (float)named;
        if (e.ValueKind != JsonValueKind.Number)
            throw Expected(site, "a number", e);
        // The finite test is needed besides the parse, which can succeed with infinity for a
        // number too large: 1e39 fits a double but not a float.
        if (!e.TryGetSingle(out var f) || !float.IsFinite(f))
            throw site.Fail($"{e.GetRawText()} is out of range for a float");
        return f;
    }

    public static double ReadDouble(JsonElement e, DocumentSite site)
    {
        if (e.ValueKind == JsonValueKind.String && ReadNamedFloat(e.GetString()!) is { } named)
            return named;
        if (e.ValueKind != JsonValueKind.Number)
            throw Expected(site, "a number", e);
        if (!e.TryGetDouble(out var d) || !double.IsFinite(d))
            throw site.Fail($"{e.GetRawText()} is out of range for a double");
        return d;
    }

    /// <summary>A list of exactly one of the allowed counts of numbers.</summary>
    public static float[] ReadFloats(JsonElement e, DocumentSite site, string expectation, params int[] counts)
    {
        // A wrong count is reported for the list as a whole, while a bad item is reported with its
        // index, such as "transform.scale[1]". With counts 3 and 4, a list of two numbers fails
        // here.
        if (e.ValueKind != JsonValueKind.Array || Array.IndexOf(counts, e.GetArrayLength()) < 0)
            throw Expected(site, expectation, e);
        var values = new float[e.GetArrayLength()];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            values[i] = ReadFloat(item, site.Element(i));
            i++;
        }
        return values;
    }

    /// <summary>A whole number of one of the integer types, range-checked.</summary>
    public static object ReadInteger(JsonElement e, Type type, DocumentSite site)
    {
        if (e.ValueKind != JsonValueKind.Number)
            throw Expected(site, "a whole number", e);
        // Handled apart because the upper half of its range, up to 18446744073709551615, doesn't
        // fit the long used for the other types.
        if (type == typeof(ulong))
            return e.TryGetUInt64(out var u) ? u : throw Expected(site, "a whole number from 0 to " + ulong.MaxValue, e);
        if (!e.TryGetInt64(out var v))
            throw Expected(site, "a whole number", e);
        try
        {
            // ChangeType checks the range and boxes the result as the requested type: 200 for a
            // byte field gives a boxed byte, and 300 overflows and is reported below. The type
            // must be one that FieldTypes.IsIntegerType accepts.
            return Convert.ChangeType(v, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw site.Fail($"{v} is out of range for {TypeNames.Display(type)}");
        }
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can write "throw
    /// Expected(...)" inside an expression and the compiler sees that the path ends.
    /// </summary>
    public static DocumentException Expected(DocumentSite site, string expectation, JsonElement got) =>
        site.Fail($"expected {expectation}, got {JsonText.Describe(got)}");

    /// <summary>
    /// The match is exact and case-sensitive; null means that the text isn't one of these names.
    /// </summary>
    private static double? ReadNamedFloat(string text) => text switch
    {
        "NaN" => double.NaN,
        "Infinity" => double.PositiveInfinity,
        "-Infinity" => double.NegativeInfinity,
        _ => null,
    };
}
