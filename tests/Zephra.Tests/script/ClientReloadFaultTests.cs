/*
 * Drives the hot reload through its harder cases: module names holding quotes and brackets, a
 * module whose load raises an error, and a script folder lying below other folders named Lua. Each
 * test writes its scripts, calls Boot so that they load once, then reports saves with Saved and
 * presses a key, or hands a path straight to the reload. Results are read back as Lua values and
 * captured log lines.
 */
using Vessa;

namespace ZephraEngine.Tests.Script;

public sealed class ClientReloadFaultTests : ClientReloadTest
{
    [Fact]
    public void A_quote_in_a_file_name_reloads_its_module_and_a_crafted_name_runs_no_code()
    {
        // Pasted into "package.loaded['{0}'] = nil  require '{0}'" this name would set a global.
        const string crafted = "x]] hacked = true; local _ = '] = nil --[[";
        var quoted = Write("it's.lua", "QuotedLoads = (QuotedLoads or 0) + 1\nreturn {}\n");
        var odd = Write(crafted + ".lua", "CraftedLoads = (CraftedLoads or 0) + 1\nreturn {}\n");
        // In a double-quoted Lua string \' is just a quote, so require gets the very name the file
        // was written under.
        Write("Main.lua", "require(\"it's\")\nrequire(\"" + crafted.Replace("'", "\\'") + "\")\n");
        Boot();
        Saved(odd);
        Saved(quoted);

        Press(Key.F6);

        Assert.Null(Run("hacked"));
        // One load at Boot and one from the key make 2. Without this count, a file that was
        // skipped would also leave "hacked" unset.
        Assert.Equal(2L, Number("CraftedLoads"));
        Assert.Equal(2L, Number("QuotedLoads"));
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void A_script_error_in_one_module_is_logged_with_its_traceback_and_the_next_file_still_reloads()
    {
        Write("Game/Fragile.lua", "return { version = 1 }\n");
        Write("Main.lua", "Fragile = require('Game.Fragile')\nTill = require('Game.Till')\n");
        Boot();
        var fragile = Write("Game/Fragile.lua", "local function explode() error('boom while loading') end\nexplode()\nreturn { version = 2 }\n");
        Saved(fragile);
        // Reported after the failing module, so a price of 6 proves that the reload went on past
        // the error.
        Saved(WriteShop(price: 6));

        Press(Key.F6);

        Assert.Contains(ErrorLines, l => l.Contains("[ReLoad] Game.Fragile failed: Game/Fragile.lua:1: boom while loading") && l.Contains("stack traceback:"));
        Assert.Equal(6L, Number("Till.Charge()"));
        Assert.Empty(ClientReload.PendingReloads);
        // The module that failed to load is still the one the scripts had.
        Assert.Equal(1L, Number("require('Game.Fragile').version"));
        Assert.DoesNotContain(Captured.Texts, t => t.Contains("threw"));

        // The failure doesn't come back with the next key.
        Captured.Clear();
        Press(Key.F6);
        Assert.Empty(ErrorLines);
    }
}

/// <summary>A script folder that itself lies below folders named "Lua".</summary>
public sealed class ClientReloadUnderLuaFolderTests() : ClientReloadTest(
    Path.Combine(Directory.CreateTempSubdirectory("zephra-reload-").FullName, "Lua", "Project", "Assets", "LuaFramework", "Lua"))
{
    [Fact]
    public void The_module_is_named_by_the_path_below_the_watched_folder_whichever_separators_it_has()
    {
        Boot();
        var shop = WriteShop(price: 3);
        Saved(shop);
        Press(Key.F6);
        Assert.Equal(3L, Number("Till.Charge()"));

        // Every separator is turned round, those of the watched folder's own path included, so
        // both parts of the path have to be matched in that form.
        Reload.ReLoadLuaByFull(Write("Game/Shop.lua", "return { Price = function() return 4 end }\n").Replace('/', '\\'));
        Assert.Equal(4L, Number("Till.Charge()"));
        Assert.Empty(ErrorLines);
    }

    public override void Dispose()
    {
        base.Dispose();
        // The base class deletes only the innermost folder. Five steps up from
        // Lua/Project/Assets/LuaFramework/Lua lead to the temporary folder; GetFullPath works on
        // the text alone, so it doesn't matter that Sources is already gone.
        var top = Path.GetFullPath(Path.Combine(Sources, "..", "..", "..", "..", ".."));
        if (Directory.Exists(top))
            Directory.Delete(top, recursive: true);
    }
}
