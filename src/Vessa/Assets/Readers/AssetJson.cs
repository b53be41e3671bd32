/*
 * Wraps System.Text.Json for the asset file parsers, so that a fault in a file comes out as
 * InvalidDataException. A parser calls Open, then RootObject, then OnlyKeys, and reads single
 * values with the typed readers. These take the field's path only for the error text, which
 * Expected puts together.
 */
using System.Numerics;
using System.Text.Json;

namespace Vessa;

/// <summary>Small readers for the JSON asset files (materials, atlases, shader lists), failing with the field at fault.</summary>
internal static class AssetJson
{
    public static JsonDocument Open(ReadOnlyMemory<byte> utf8)
    {
        try
        {
            return JsonDocument.Parse(utf8, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON: {e.Message}", e);
        }
    }

    /// <summary>
    /// The element returned reads from the document, so the caller must keep the document open
    /// while using it.
    /// </summary>
    public static JsonElement RootObject(JsonDocument doc, string what)
    {
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException($"expected {what} as a JSON object");
        return doc.RootElement;
    }

    /// <summary>
    /// Catches misspelt keys, which would otherwise be ignored without a word. The comparison is
    /// exact, so "Loop" is refused where "loop" is expected.
    /// </summary>
    public static void OnlyKeys(JsonElement obj, string where, params string[] keys)
    {
        foreach (var p in obj.EnumerateObject())
        {
            if (Array.IndexOf(keys, p.Name) < 0)
                throw new InvalidDataException($"{where}{p.Name}: unknown key (expected {string.Join(", ", keys)})");
        }
    }

    public static string String(JsonElement e, string field) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Expected(field, "a string", e);

    /// <summary>
    /// The finite check is needed because TryGetSingle can succeed with infinity for a number too
    /// large for a float, such as 1e39.
    /// </summary>
    public static float Number(JsonElement e, string field) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f) ? f : throw Expected(field, "a number", e);

    /// <summary>
    /// Both bounds are inclusive; equal bounds only change the wording, "4 numbers" instead of "2
    /// to 4 numbers".
    /// </summary>
    public static float[] Numbers(JsonElement e, string field, int min, int max)
    {
        var expectation = min == max ? $"{min} numbers" : $"{min} to {max} numbers";
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
            throw Expected(field, expectation, e);
        var values = new float[e.GetArrayLength()];
        var i = 0;
        // C# evaluates the index on the left before the i++ on the right, so the second item goes
        // to values[1] and is also named [1] in an error.
        foreach (var item in e.EnumerateArray())
            values[i] = Number(item, $"{field}[{i++}]");
        return values;
    }

    public static Vector2 Vector2(JsonElement e, string field)
    {
        var v = Numbers(e, field, 2, 2);
        return new Vector2(v[0], v[1]);
    }

    public static Vector4 Vector4(JsonElement e, string field)
    {
        var v = Numbers(e, field, 4, 4);
        return new Vector4(v[0], v[1], v[2], v[3]);
    }

    /// <summary>{"asset": "Assets/..."}, as documents write asset keys.</summary>
    public static string AssetKey(JsonElement e, string field)
    {
        // The kind is tested first because TryGetProperty throws on anything but an object. The
        // count refuses extra keys beside "asset".
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("asset", out var key) || key.ValueKind != JsonValueKind.String ||
            e.EnumerateObject().Count() != 1 || string.IsNullOrEmpty(key.GetString()))
            throw Expected(field, "an asset key {\"asset\": \"Assets/...\"}", e);
        return key.GetString()!;
    }

    public static InvalidDataException Expected(string field, string expectation, JsonElement got) =>
        new($"{field}: expected {expectation}, got {Describe(got)}");

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => e.GetRawText(),
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };
}
