/*
 * Pins down the conversions between the spellings of a script's name: the dotted module name, the
 * path with slashes and the key of its bundled asset. Each theory feeds its rows to one static
 * method and compares the returned string exactly.
 */
using ZephraEngine;

namespace Zephra.Tests.script;

public class LuaAssetNamesTests
{
    /// <summary>
    /// An ending of .lua is recognised in any case and isn't treated as a folder. It is never
    /// doubled, and it comes back in lower case even when appendExt is false: "Main.LUA" gives
    /// "Main.lua".
    /// </summary>
    [Theory]
    [InlineData("Main", true, "Main.lua")]
    [InlineData("Main", false, "Main")]
    [InlineData("Common.Util", true, "Common/Util.lua")]
    [InlineData("Common.Util", false, "Common/Util")]
    [InlineData("Main.LUA", false, "Main.lua")]
    [InlineData("Main.Lua", true, "Main.lua")]
    [InlineData("Common.Util.lua", true, "Common/Util.lua")]
    [InlineData("a/b.c", false, "a/b/c")]
    [InlineData(".lua", false, ".lua")]
    [InlineData("", true, ".lua")]
    public void Chunk_names(string path, bool appendExt, string expected) =>
        Assert.Equal(expected, Utilities.ToLuaChunkName(path, appendExt));

    /// <summary>
    /// Without trimExt the dot of the ending stays as it is, so "Common/Util.lua" gives
    /// "Common.Util.lua".
    /// </summary>
    [Theory]
    [InlineData("Common/Util.lua", true, "Common.Util")]
    [InlineData("Common/Util.LUA", true, "Common.Util")]
    [InlineData("Common/Util.lua", false, "Common.Util.lua")]
    [InlineData("Common/Util", true, "Common.Util")]
    [InlineData("a/b/c", false, "a.b.c")]
    public void Asset_names(string path, bool trimExt, string expected) =>
        Assert.Equal(expected, Utilities.ToLuaAssetName(path, trimExt));

    /// <summary>
    /// The flag changes only the last ending, .bytes or .txt. Dots and slashes in the module name
    /// lead to the same key.
    /// </summary>
    [Theory]
    [InlineData("Main", true, "Assets/LuaBundleAssets/Main.lua.bytes")]
    [InlineData("a.b.c", true, "Assets/LuaBundleAssets/a/b/c.lua.bytes")]
    [InlineData("Common.Util", true, "Assets/LuaBundleAssets/Common/Util.lua.bytes")]
    [InlineData("Common.Util", false, "Assets/LuaBundleAssets/Common/Util.lua.txt")]
    [InlineData("Common/Util", true, "Assets/LuaBundleAssets/Common/Util.lua.bytes")]
    public void Asset_keys(string module, bool encrypted, string expected) =>
        Assert.Equal(expected, LuaAssetNames.ToAddressableLuaAssetName(module, encrypted));
}
