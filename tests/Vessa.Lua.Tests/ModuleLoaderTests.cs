/*
 * Checks how require finds modules through host loaders added with AddLoader. A loader receives
 * the module name by reference, may rewrite it to set the chunk name, and returns the source
 * bytes, or null to pass the request on. Serving builds such loaders and notes each request in
 * _asked, so a test can compare which loaders were asked, and with what path, as well as what the
 * module returned.
 */
using System.Text;

namespace Vessa.Lua.Tests;

public sealed class ModuleLoaderTests : LuaTest
{
    private readonly List<string> _asked = [];

    /// <summary>
    /// The request is noted before the name is compared, so misses show up in _asked too. The path
    /// is rewritten only on a match, after the original name has been recorded.
    /// </summary>
    private LuaLoader Serving(string label, string module, string source, string? rewriteTo = null) => (ref string path) =>
    {
        _asked.Add($"{label}:{path}");
        if (path != module)
            return null;
        if (rewriteTo is not null)
            path = rewriteTo;
        return Encoding.UTF8.GetBytes(source);
    };

    [Fact]
    public void Loaders_are_asked_in_order_and_the_first_bytes_win()
    {
        Lua.AddLoader(Serving("first", "other", "return 'first'"));
        Lua.AddLoader(Serving("second", "mod", "return 'second'"));
        Lua.AddLoader(Serving("third", "mod", "return 'third'"));

        // The parentheses cut require down to one result; without them its second value, the
        // loader data, would be returned as well. The third loader must not appear in _asked,
        // because the second has already answered.
        Assert.Equal(["second"], Lua.DoString("return (require('mod'))"));
        Assert.Equal(["first:mod", "second:mod"], _asked);
    }

    [Fact]
    public void A_rewritten_path_becomes_the_chunk_name_and_later_loaders_see_the_original()
    {
        // Changes the path and then declines, so its rewrite has to be discarded: the next loader
        // must still be asked for Common.Util.
        LuaLoader rewritesButMisses = (ref string path) =>
        {
            _asked.Add("rewriter:" + path);
            path = "elsewhere/" + path;
            return null;
        };
        Lua.AddLoader(rewritesButMisses);
        // The module returns its chunk source and its own arguments, which require passes as the
        // module name and the rewritten path. The @ in the source marks a file name.
        Lua.AddLoader(Serving("files", "Common.Util", "return { debug.getinfo(1, 'S').source, ... }", "Common/Util.lua"));

        var results = Lua.DoString("local m = require('Common.Util') return table.unpack(m)");

        Assert.Equal("@Common/Util.lua", results[0]);
        Assert.Equal("Common.Util", results[1]);
        Assert.Equal("Common/Util.lua", results[2]);
        Assert.Equal(["rewriter:Common.Util", "files:Common.Util"], _asked);
    }

    [Fact]
    public void Errors_in_modules_name_the_rewritten_chunk()
    {
        Lua.AddLoader(Serving("files", "a.b.c", "local x = 1\nerror('module failed')", "a/b/c.lua"));

        var e = ErrorOf("require('a.b.c')");

        Assert.Contains("a/b/c.lua:2: module failed", e);
    }

    [Theory]
    [InlineData("return 'ok'", true, "ok")]
    [InlineData("\uFEFFreturn 'bom'", true, "bom")]
    [InlineData("return = 1", false, "error loading module 'm' from 'm':")]
    public void Module_sources_load_or_report_why_not(string source, bool loads, string expected)
    {
        // No path is rewritten here, so the module name doubles as the chunk name, which is why
        // the syntax error names 'm' twice.
        Lua.AddLoader(Serving("files", "m", source));

        if (loads)
            Assert.Equal([expected], Lua.DoString("return (require('m'))"));
        else
            Assert.Contains(expected, ErrorOf("require('m')"));
    }

    [Fact]
    public void A_loader_that_throws_fails_the_require_only()
    {
        // The exception has to become a Lua error that the pcall in ErrorOf can catch, leaving the
        // stack level and the state usable for the next chunk.
        Lua.AddLoader((ref string path) => throw new IOException("disk gone"));
        var top = StackTop;

        var e = ErrorOf("require('anything')");

        Assert.Contains("System.IO.IOException: disk gone", e);
        Assert.Equal(top, StackTop);
        Assert.Equal([1], Lua.DoString("return 1"));
    }

    [Fact]
    public void A_module_without_a_loader_reports_every_searcher()
    {
        var e = ErrorOf("require('nowhere')");

        // The message joins the notes of the searchers that failed, so the host loader's line must
        // stand beside the one from Lua's own package.preload.
        Assert.Contains("module 'nowhere' not found", e);
        Assert.Contains("no host loader for 'nowhere'", e);
        Assert.Contains("no field package.preload['nowhere']", e);
    }
}
