using System.Text.Json;

namespace Vessa;

/// <summary>Opening document JSON and describing its values in messages.</summary>
internal static class JsonText
{
    // Authors write these files by hand: comments and trailing commas are allowed. UI trees nest deep.
    private static readonly JsonDocumentOptions s_options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 256,
    };

    private const int DescribeLimit = 40;

    public static JsonDocument Open(ReadOnlyMemory<byte> utf8, string source)
    {
        var span = utf8.Span;
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
            utf8 = utf8[3..];
        try
        {
            return JsonDocument.Parse(utf8, s_options);
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var position = (e.BytePositionInLine ?? 0) + 1;
            throw new DocumentException(source, "", "", $"invalid JSON at line {line}, position {position}: {StripPosition(e.Message)}", e);
        }
    }

    /// <summary>A short picture of a value for "got ..." in messages.</summary>
    public static string Describe(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                return "an object";
            case JsonValueKind.Null:
                return "null";
            case JsonValueKind.Array when e.GetArrayLength() == 0:
                return "an empty list";
        }
        var text = e.GetRawText();
        if (e.ValueKind == JsonValueKind.Array)
            text = string.Join(" ", text.Split((char[])['\r', '\n', '\t', ' '], StringSplitOptions.RemoveEmptyEntries));
        return text.Length <= DescribeLimit ? text : text[..DescribeLimit] + "...";
    }

    /// <summary>The properties of an object, failing on a key that appears twice (the second would silently win).</summary>
    public static IEnumerable<JsonProperty> Properties(JsonElement obj, DocumentSite site)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in obj.EnumerateObject())
        {
            if (!seen.Add(p.Name))
                throw site.Member(p.Name).Fail("the key appears twice");
            yield return p;
        }
    }

    private static string StripPosition(string message)
    {
        var at = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return at >= 0 ? message[..at].TrimEnd() : message;
    }
}
