/*
 * Lays out a JsonNode tree as text with its own rules for line breaks, leaving the serializer just
 * the quoting and escaping of single values. ToUtf8 starts Write at depth 0, and Write calls
 * itself for nested values. For each object or list it first tries a one-line form and otherwise
 * puts every entry on its own line, one level deeper.
 */
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vessa;

/// <summary>
/// Indented JSON for people: two spaces, "\n" line ends, lists of numbers (vectors, colours) and short
/// objects or lists of plain values ({"ref": "Body"}) on one line, text unescaped so that Chinese strings
/// stay readable.
/// </summary>
internal static class JsonOutput
{
    private const string Indent = "  ";
    /// <summary>
    /// Counts the characters of the value alone, without its indentation or the key before it, so a
    /// full line can be longer.
    /// </summary>
    private const int InlineWidth = 72;

    /// <summary>
    /// Shared by every leaf, since new options for each call would make the serializer rebuild its
    /// cached metadata.
    /// </summary>
    private static readonly JsonSerializerOptions s_leafOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The result ends with a line break and has no byte order mark.
    /// </summary>
    public static byte[] ToUtf8(JsonNode node)
    {
        var text = new StringBuilder();
        Write(text, node, 0);
        text.Append('\n');
        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>
    /// Appends a node at the current position. The caller has already indented the first line, so a
    /// nested value can follow its key; depth applies to the lines after it.
    /// </summary>
    private static void Write(StringBuilder text, JsonNode? node, int depth)
    {
        switch (node)
        {
            case null:
                text.Append("null");
                break;
            case JsonObject obj when obj.Count == 0:
                text.Append("{}");
                break;
            // Inline returns null when the one-line form isn't allowed, and matching then moves on
            // to the next case. {"ref": "Body"} takes 15 characters and stays on one line.
            case JsonObject obj when Inline(obj) is { } line:
                text.Append(line);
                break;
            case JsonObject obj:
            {
                text.Append("{\n");
                var first = true;
                foreach (var (key, value) in obj)
                {
                    if (!first)
                        text.Append(",\n");
                    first = false;
                    // The key goes through Leaf as a string value, which gives it the same quotes
                    // and escapes as other text.
                    Pad(text, depth + 1).Append(Leaf(JsonValue.Create(key))).Append(": ");
                    Write(text, value, depth + 1);
                }
                Pad(text.Append('\n'), depth).Append('}');
                break;
            }
            case JsonArray array when array.Count == 0:
                text.Append("[]");
                break;
            // A list of numbers stays on one line at any length. It must be tested before Inline,
            // whose width limit would break up long ones; a list that mixes in a string falls
            // under that limit.
            case JsonArray array when array.All(IsNumber):
                text.Append('[').AppendJoin(", ", array.Select(Leaf)).Append(']');
                break;
            case JsonArray array when Inline(array) is { } line:
                text.Append(line);
                break;
            case JsonArray array:
            {
                text.Append("[\n");
                for (var i = 0; i < array.Count; i++)
                {
                    if (i > 0)
                        text.Append(",\n");
                    Write(Pad(text, depth + 1), array[i], depth + 1);
                }
                Pad(text.Append('\n'), depth).Append(']');
                break;
            }
            default:
                text.Append(Leaf(node));
                break;
        }
    }

    /// <summary>The one-line form of an object or list of plain values, when it is short enough.</summary>
    private static string? Inline(JsonObject obj)
    {
        // Even an empty nested object or list rules out the one-line form, because Leaf is meant
        // for plain values.
        if (obj.Any(p => p.Value is JsonObject or JsonArray))
            return null;
        var line = "{" + string.Join(", ", obj.Select(p => Leaf(JsonValue.Create(p.Key)) + ": " + Leaf(p.Value))) + "}";
        return line.Length <= InlineWidth ? line : null;
    }

    private static string? Inline(JsonArray array)
    {
        if (array.Any(item => item is JsonObject or JsonArray))
            return null;
        var line = "[" + string.Join(", ", array.Select(Leaf)) + "]";
        return line.Length <= InlineWidth ? line : null;
    }

    private static string Leaf(JsonNode? node) => node?.ToJsonString(s_leafOptions) ?? "null";

    private static StringBuilder Pad(StringBuilder text, int depth)
    {
        for (var i = 0; i < depth; i++)
            text.Append(Indent);
        return text;
    }

    /// <summary>
    /// A null entry isn't a JsonValue, so a list containing one doesn't count as numbers.
    /// </summary>
    private static bool IsNumber(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.Number;
}
