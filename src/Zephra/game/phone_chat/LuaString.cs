using System.Globalization;
using System.Text;

namespace PhoneEditor;

/// <summary>Texts written into exported Lua as double-quoted string literals.</summary>
public static class LuaString
{
    /// <summary>
    /// <paramref name="text"/> in double quotes with every character that could end or bend the literal
    /// escaped: quote, backslash, line breaks and the other control characters. Everything else, any
    /// script included, stays as it is (Lua strings are UTF-8 bytes here).
    /// </summary>
    public static string Quote(string? text)
    {
        text ??= "";
        var quoted = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            switch (c)
            {
                case '"': quoted.Append("\\\""); break;
                case '\\': quoted.Append("\\\\"); break;
                case '\n': quoted.Append("\\n"); break;
                case '\r': quoted.Append("\\r"); break;
                case '\t': quoted.Append("\\t"); break;
                // Three digits, so that a digit after it can't join the escape.
                case < ' ' or '\u007f': quoted.Append('\\').Append(((int)c).ToString("D3", CultureInfo.InvariantCulture)); break;
                default: quoted.Append(c); break;
            }
        }
        return quoted.Append('"').ToString();
    }
}
