/*
 * Checks how a script file's path is turned into the dotted name that require uses, or into null
 * when the file is not a module of the given folder.
 */
namespace ZephraEngine.Tests.Script;

public sealed class LuaModuleNamesTests
{
    /// <summary>
    /// The folder is matched as a whole path: an earlier "Lua" in it does not cut the name short,
    /// and the sibling "LuaMore" does not count as inside. Slash style, a trailing slash, ".." and
    /// the case of the extension make no difference.
    /// </summary>
    [Theory]
    [InlineData("/p/Assets/LuaFramework/Lua", "/p/Assets/LuaFramework/Lua/UI/Login/LoginWindow.lua", "UI.Login.LoginWindow")]
    [InlineData("/p/Assets/LuaFramework/Lua/", "/p/Assets/LuaFramework/Lua/Main.lua", "Main")]
    [InlineData("/home/Lua/game/Lua", "/home/Lua/game/Lua/Game/Shop.lua", "Game.Shop")]
    [InlineData("\\home\\Lua\\game\\Lua", "/home/Lua/game/Lua/Game/Shop.lua", "Game.Shop")]
    [InlineData("/home/Lua/game/Lua", "\\home\\Lua\\game\\Lua\\Game\\Shop.LUA", "Game.Shop")]
    [InlineData("/home/Lua/game/Lua", "/home/Lua/game/Lua/Game/../Shop.lua", "Shop")]
    [InlineData("/home/Lua/game/Lua", "/home/Lua/game/Lua/it's.lua", "it's")]
    [InlineData("/home/Lua/game/Lua", "/home/Lua/other/Game/Shop.lua", null)]
    [InlineData("/home/Lua/game/Lua", "/home/Lua/game/LuaMore/Shop.lua", null)]
    [InlineData("/home/Lua/game/Lua", "/home/Lua/game/Lua/Game/Shop.txt", null)]
    [InlineData("/home/Lua/game/Lua", "/home/Lua/game/Lua/.lua", null)]
    public void A_module_is_named_by_its_path_relative_to_the_script_folder(string folder, string path, string? module) =>
        Assert.Equal(module, LuaModuleNames.FromPath(folder, path));
}
