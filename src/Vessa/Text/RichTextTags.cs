/*
 * Turns the text between '<' and the next '>' into a tag kind and, for an opening colour tag, a
 * colour. TryRead tests the fixed tags first, then "color=", whose value is tried as hex before
 * s_named. It keeps no record of open tags, so pairing them is up to the caller.
 */
namespace Vessa;

/// <summary>
/// Reads one rich-text tag at a '&lt;': &lt;color=#RRGGBB[AA]&gt; or a colour name, &lt;/color&gt;, &lt;b&gt;,
/// &lt;/b&gt; (taken out; there is no bold face), &lt;i&gt;, &lt;/i&gt; (slanted). Anything else is plain text.
/// </summary>
internal static class RichTextTags
{
    /// <summary>
    /// Names match in any letter case, unlike the tag words, which TryRead compares exactly: "Red"
    /// is found, but "&lt;B&gt;" stays text.
    /// </summary>
    private static readonly Dictionary<string, Color> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["red"] = Color.Red,
        ["green"] = new Color(0f, 0.5f, 0f),
        ["lime"] = Color.Green,
        ["blue"] = Color.Blue,
        ["yellow"] = new Color(1f, 1f, 0f),
        ["orange"] = new Color(1f, 0.65f, 0f),
        ["grey"] = Color.Gray,
        ["gray"] = Color.Gray,
        ["cyan"] = new Color(0f, 1f, 1f),
        ["magenta"] = new Color(1f, 0f, 1f),
    };

    /// <summary>
    /// Needs text[start] to be the '&lt;'. On success end is the index of the '&gt;', so the tag
    /// covers start to end inclusive.
    /// </summary>
    public static bool TryRead(string text, int start, out int end, out RichTextTag tag, out Color color)
    {
        end = text.IndexOf('>', start + 1);
        tag = default;
        color = default;
        if (end < 0)
            return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        if (body.SequenceEqual("/color"))
        {
            tag = RichTextTag.ColorClose;
            return true;
        }
        if (body.SequenceEqual("b") || body.SequenceEqual("/b"))
        {
            tag = body[0] == '/' ? RichTextTag.BoldClose : RichTextTag.BoldOpen;
            return true;
        }
        if (body.SequenceEqual("i") || body.SequenceEqual("/i"))
        {
            tag = body[0] == '/' ? RichTextTag.ItalicClose : RichTextTag.ItalicOpen;
            return true;
        }
        if (body.StartsWith("color="))
        {
            // Quotes are trimmed from both ends, so color="red" and color=red read alike.
            var value = body["color=".Length..].Trim('"').ToString();
            if (Color.TryParseHex(value, out color) || s_named.TryGetValue(value, out color))
            {
                tag = RichTextTag.ColorOpen;
                return true;
            }
        }
        return false;
    }
}
