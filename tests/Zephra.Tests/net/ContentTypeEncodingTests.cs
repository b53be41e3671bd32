/*
 * Checks how the charset parameter of a Content-Type value picks the encoding that turns a body
 * into text. The table exercises the lookup alone, while the two facts run a job over a file of
 * known bytes, set its ContentType by hand and read it back with GetText. An absent, empty or
 * incomplete parameter gives UTF-8 silently; an unknown name gives UTF-8 too, but with a warning
 * in the captured Lines.
 */
using System.Text;

namespace ZephraEngine.Tests.Net;

public sealed class ContentTypeEncodingTests : WebRequestJobTest
{
    /// <summary>
    /// The gbk rows expect "gb2312" because .NET reports that WebName for code page 936, whichever
    /// of the two names was asked for.
    /// </summary>
    public static TheoryData<string?, string> Table => new()
    {
        { null, "utf-8" },
        { "", "utf-8" },
        { "application/octet-stream", "utf-8" },
        { "text/plain; charset", "utf-8" },
        { "text/plain; charset=gbk", "gb2312" },
        { "text/plain; charset=\"gbk\"", "gb2312" },
        { "text/plain; charset=\"gbk\"; format=flowed", "gb2312" },
        { "text/plain; CHARSET = 'GB2312' ;q=1", "gb2312" },
        { "text/html;charset=big5", "big5" },
        { "text/plain; charset=\"shift_jis\"; x=1", "shift_jis" },
        { "text/plain; charset=iso-8859-1", "iso-8859-1" },
        { "text/plain; charset=\" utf-16 \"", "utf-16" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void The_charset_parameter_names_the_encoding_without_quotes_or_later_parameters(string? contentType, string webName)
    {
        Assert.Equal(webName, ContentTypeEncoding.FromContentType(contentType).WebName);
        // Separates a real match or a plain default from a failed lookup, which also ends in UTF-8
        // but logs this text.
        Assert.DoesNotContain(Lines, l => l.Contains("Unsupported encoding"));
    }

    [Fact]
    public void GetText_decodes_gbk_named_in_quotes_before_a_further_parameter()
    {
        var path = WriteFile("gbk.txt", CodePages().GetEncoding("gbk")!.GetBytes("你好，世界"));
        var job = Start(path, RequestMode.Data, []);
        job.ContentType = "text/plain; charset=\"gbk\"; format=flowed";

        Assert.Equal("你好，世界", job.GetText());
        // Code page 936 is the same encoding as gbk, so naming it explicitly must give the same
        // text as the header did.
        Assert.Equal("你好，世界", job.GetText(CodePages().GetEncoding(936)!));
    }

    [Fact]
    public void An_unknown_charset_logs_a_warning_and_decodes_as_utf8()
    {
        var path = WriteFile("utf8.txt", Encoding.UTF8.GetBytes("plain ü"));
        var job = Start(path, RequestMode.Data, []);
        job.ContentType = "text/plain; charset=no-such-set";

        Assert.Equal("plain ü", job.GetText());
        Assert.Single(Lines, l => l.Contains("[Warning]") && l.Contains("Unsupported encoding 'no-such-set': "));
    }

    private static EncodingProvider CodePages() => CodePagesEncodingProvider.Instance;
}
