/*
 * Converts the value tree of a document into JSON nodes. ToJson picks the form by the kind of
 * value and calls itself through lists and, by way of Fields, through nested records, while
 * Constant handles plain values and engine structs. A value with no known form throws instead of
 * being dropped from the output.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Vessa;

/// <summary>Document values as JSON, the way <see cref="ValueReader"/> reads them back.</summary>
internal static class ValueJson
{
    public static JsonNode? ToJson(FieldValue value) => value switch
    {
        ConstantValue c => Constant(c.Value),
        ListValue l => new JsonArray([.. l.Items.Select(ToJson)]),
        RecordValue r => Fields(r.Fields),
        ReferenceValue r => Reference(r),
        AssetValue a => new JsonObject { ["asset"] = a.Key },
        _ => throw new InvalidOperationException($"Unknown document value {value.GetType().Name}."),
    };

    public static JsonObject Fields(IEnumerable<FieldEntry> fields)
    {
        var obj = new JsonObject();
        foreach (var entry in fields)
            obj[entry.Field.Name] = ToJson(entry.Value);
        return obj;
    }

    /// <summary>
    /// JSON has no number literal for NaN or the infinities, so they are written as strings;
    /// serializing them as numbers would throw.
    /// </summary>
    public static JsonNode Number(float f) => float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(NamedFloat(f));

    public static JsonArray Numbers(params float[] values) => new([.. values.Select(Number)]);

    /// <summary>
    /// A colour becomes a hex string only if its four bytes convert back to an equal colour.
    /// Otherwise its channels are written as four floats, so that saving loses no precision.
    /// </summary>
    private static JsonNode? Constant(object? value) => value switch
    {
        null => null,
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        short s => JsonValue.Create(s),
        byte b => JsonValue.Create(b),
        uint u => JsonValue.Create(u),
        ulong u => JsonValue.Create(u),
        ushort u => JsonValue.Create(u),
        sbyte s => JsonValue.Create(s),
        float f => Number(f),
        double d => double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(NamedFloat(d)),
        string s => JsonValue.Create(s),
        Enum e => EnumValue(e),
        Vector2 v => Numbers(v.X, v.Y),
        Vector3 v => Numbers(v.X, v.Y, v.Z),
        Vector4 v => Numbers(v.X, v.Y, v.Z, v.W),
        Quaternion q => Numbers(q.X, q.Y, q.Z, q.W),
        Color c => Color.FromBytes(c.R8, c.G8, c.B8, c.A8) == c ? JsonValue.Create(c.ToHex()) : Numbers(c.R, c.G, c.B, c.A),
        Rect r => Numbers(r.X, r.Y, r.Width, r.Height),
        _ => throw new InvalidOperationException($"{value.GetType().Name} has no document form."),
    };

    /// <summary>By name where the value has one (flags as "A, B"), else by number.</summary>
    private static JsonNode? EnumValue(Enum e)
    {
        // ToString gives digits, perhaps after a minus sign, when the value has no name, so the
        // first character tells the two cases apart. An unnamed 8 in a byte enum is converted to a
        // byte and written as the number 8.
        var text = e.ToString();
        if (text.Length > 0 && (char.IsLetter(text[0]) || text[0] == '_'))
            return JsonValue.Create(text);
        return Constant(Convert.ChangeType(e, Enum.GetUnderlyingType(e.GetType()), System.Globalization.CultureInfo.InvariantCulture));
    }

    private static JsonObject Reference(ReferenceValue r)
    {
        var obj = new JsonObject { ["ref"] = r.Path };
        // The component is written only if the document named it, since otherwise the field's
        // declared type decides; index 0 is left out because it is what the reader assumes. The
        // linked target and slot are not written, as the path stands for them.
        if (r.Component is not null)
            obj["component"] = ComponentTypes.NameOf(r.Component);
        if (r.Index != 0)
            obj["index"] = r.Index;
        return obj;
    }

    private static string NamedFloat(double d) => double.IsNaN(d) ? "NaN" : d > 0 ? "Infinity" : "-Infinity";
}
