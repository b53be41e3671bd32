using System.Text;

namespace ZephraEngine;

/// <summary>The text encoding that a content type's "charset" parameter names; UTF-8 when it names none or an unknown one.</summary>
public static class ContentTypeEncoding
{
    static ContentTypeEncoding()
    {
        // Servers of the game's region answer in "gbk", "gb2312", "big5" and the like, which .NET has only through this provider.
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
    }

    public static Encoding FromContentType(string? contentType)
    {
        if (string.IsNullOrEmpty(contentType))
            return Encoding.UTF8;
        var charset = contentType.IndexOf("charset", StringComparison.OrdinalIgnoreCase);
        if (charset < 0)
            return Encoding.UTF8;
        var equals = contentType.IndexOf('=', charset);
        if (equals < 0)
            return Encoding.UTF8;
        var name = CharsetName(contentType[(equals + 1)..]);
        try
        {
            return Encoding.GetEncoding(name);
        }
        catch (ArgumentException e)
        {
            LogWrapper.LogWarning(string.Format("Unsupported encoding '{0}': {1}", name, e.Message));
            return Encoding.UTF8;
        }
    }

    /// <summary>The value up to the next parameter, without white space and quotes: <c> "gbk"; q=1</c> gives <c>gbk</c>.</summary>
    private static string CharsetName(string value)
    {
        // Cut at ";" before trimming: trimming first would leave the closing quote of "gbk" in the name.
        var semicolon = value.IndexOf(';');
        if (semicolon >= 0)
            value = value[..semicolon];
        return value.Trim().Trim('"', '\'').Trim();
    }
}
