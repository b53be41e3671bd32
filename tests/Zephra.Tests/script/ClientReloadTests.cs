/*
 * Follows changed files from the save to the running scripts: through the pending list, the
 * linter, the reload of the module, the refresh of the UI configuration and, with F5, the re-entry
 * of the scene. Modules raise globals such as ShopLoads and UIConfigLoads each time their code
 * runs, so a count of 1 means that only Boot loaded them. Where Boot is called without watch, the
 * test reports saves itself with Saved; with watch it has to wait, because the watcher reports on
 * another thread.
 */
using Vessa;

namespace ZephraEngine.Tests.Script;

public sealed class ClientReloadTests : ClientReloadTest
{
    [Fact]
    public void A_function_changed_on_disk_runs_its_new_code_after_F6_and_the_state_of_other_modules_survives()
    {
        Boot(watch: true);
        Env.DoString("Counter.Add() Counter.Add() Counter.Add()");
        Assert.Equal(1L, Number("Till.Charge()"));

        var shop = WriteShop(price: 2);
        // A key pressed before the watcher has reported would find nothing pending, so the test
        // waits for the path to appear in the list.
        WaitFor(() => ClientReload.PendingReloads.Contains(shop), "the watcher to report " + shop);
        Press(Key.F6);

        // Till keeps Game.Shop in a local: the module's own table got the new code, and the new code's
        // own table is that table too.
        Assert.Equal(2L, Number("Till.Charge()"));
        Assert.Equal(2L, Number("require('Game.Shop').Price()"));
        // The first charge had made this 1. The new code sets calls back to 0, then the two Price
        // calls above add one each: 2. Code counting in a table of its own would give another
        // number here.
        Assert.Equal(2L, Number("require('Game.Shop').calls"));
        Assert.Equal(3L, Number("Counter.count"));
        Assert.Equal(true, Run("require('Game.Counter') == Counter"));
        // Main.lua set this global once, at Boot, so seeing 2 through it means the table it holds
        // was updated in place.
        Assert.Equal(2L, Number("UIConfig.loads"));
        Assert.Contains("[ReLoad] lua script", Logged);
        Assert.DoesNotContain(ErrorLines, l => l.Contains("[ReLoad]"));
    }

    [Fact]
    public void The_same_file_saved_twice_before_F6_is_linted_and_reloaded_twice()
    {
        Boot();
        var shop = WriteShop(price: 5);
        Saved(shop);
        Saved(shop);
        // The pending list keeps duplicates, one entry for each save.
        Assert.Equal([shop, shop], ClientReload.PendingReloads.Where(p => p == shop));

        Reload.ReLoadScene(false);

        // One load at Boot and one for each of the two saves.
        Assert.Equal(3L, Number("ShopLoads"));
        Assert.Equal(5L, Number("Till.Charge()"));
        Assert.Empty(ClientReload.PendingReloads);
    }

    [Fact]
    public void With_nothing_changed_F6_does_nothing_and_F5_only_re_enters_the_current_scene()
    {
        Boot();

        Press(Key.F6);
        Assert.Equal(1L, Number("UIConfigLoads"));
        Assert.Equal(0L, Number("#SceneManager.entered"));

        Press(Key.F5);
        Assert.Equal(1L, Number("UIConfigLoads"));
        Assert.Equal("LoginScene", Run("SceneManager.entered[1]"));
        Assert.Equal(1L, Number("#SceneManager.entered"));
        // Each key logs its line even with nothing to reload. Boot cleared the captured log, so
        // these two are the whole list.
        Assert.Equal(["[ReLoad] lua script", "[ReLoad] lua scene"], Logged.Where(l => l.StartsWith("[ReLoad]", StringComparison.Ordinal)));
    }

    [Fact]
    public void F5_with_a_change_reloads_it_refreshes_the_UI_configuration_then_re_enters_the_scene()
    {
        Boot();
        Saved(WriteShop(price: 4));
        // Changed after Boot, so the scene entered must be the one that is current when the key is
        // pressed.
        Env.DoString("SceneManager.current = 'MainScene'");

        Press(Key.F5);

        Assert.Equal(4L, Number("Till.Charge()"));
        Assert.Equal(2L, Number("UIConfigLoads"));
        Assert.Equal("MainScene", Run("SceneManager.entered[1]"));
    }

    [Fact]
    public void A_file_that_fails_the_linter_is_not_reloaded_but_the_UI_configuration_is_still_refreshed()
    {
        Boot();
        // Runs, but the linter counts the unknown option as an error.
        var shop = Write("Game/Shop.lua", "-- luacheck: no such option\nreturn { Price = function() return 9 end }\n");
        Saved(shop);

        Press(Key.F6);

        // Price 9 would show here if the rejected file had been loaded; the scripts still run the
        // code from Boot.
        Assert.Equal(1L, Number("Till.Charge()"));
        Assert.Equal(1L, Number("ShopLoads"));
        Assert.Equal(2L, Number("UIConfigLoads"));
        Assert.Contains(ErrorLines, l => l.Contains("unknown inline option 'no such option'"));
        Assert.Empty(ClientReload.PendingReloads);
    }

    [Fact]
    public void Without_a_linter_no_changed_file_is_reloaded()
    {
        LuaCheck.sSearchPath = "";
        Boot();
        Saved(WriteShop(price: 7));

        Press(Key.F6);

        // The configured path names a file that doesn't exist and the search finds no other
        // linter. A file that can't be checked counts as failed, yet it still leaves the pending
        // list.
        Assert.False(LuaCheck.GetCheckProcPath(out _));
        Assert.Equal(1L, Number("Till.Charge()"));
        Assert.Equal(2L, Number("UIConfigLoads"));
        Assert.Empty(ClientReload.PendingReloads);
    }

    [Fact]
    public void Scripts_that_never_loaded_the_UI_configuration_are_not_made_to()
    {
        // Replaces the base's Main.lua, which requires the UI configuration. The refresh applies
        // only to a module already loaded, so UIConfigLoads stays nil.
        Write("Main.lua", "Till = require('Game.Till')");
        Boot();
        Saved(WriteShop(price: 3));

        Press(Key.F6);

        Assert.Equal(3L, Number("Till.Charge()"));
        Assert.Null(Run("UIConfigLoads"));
        Assert.Empty(ErrorLines);
    }

    [Fact]
    public void In_battle_mode_a_changed_battle_test_data_module_reloads_at_the_next_frame_without_a_key()
    {
        Write("Battle/BattleTestData/Wave.lua", "WaveLoads = (WaveLoads or 0) + 1\nreturn { enemies = 3 }\n");
        Write("Main.lua", "Wave = require('Battle.BattleTestData.Wave')\nTill = require('Game.Till')");
        Boot(watch: true, battle: true);

        var shop = WriteShop(price: 8);
        Write("Battle/BattleTestData/Wave.lua", "WaveLoads = (WaveLoads or 0) + 1\nreturn { enemies = 5 }\n");
        WaitFor(() => Number("Wave.enemies") == 5, "the battle data to reload");

        // One write can raise several change events, so the exact number of loads isn't fixed.
        Assert.True(Number("WaveLoads") >= 2);
        Assert.DoesNotContain(shop, ClientReload.PendingReloads);
        // The shop was written before the wave data, yet it is neither pending nor reloaded: the
        // automatic reload leaves a module outside the test data folder alone.
        Assert.Equal(1L, Number("Till.Charge()"));
    }

    [Fact]
    public void Before_the_scripts_start_a_reload_key_lints_and_forgets_the_changes_without_touching_a_script()
    {
        // Boot is left out on purpose: the reload component gets its frames while no Lua
        // environment exists.
        Host.Step();
        Saved(WriteShop(price: 2));

        Press(Key.F5);

        Assert.Null(Manager.GetEnv());
        Assert.Empty(ClientReload.PendingReloads);
        Assert.Empty(ErrorLines);
    }
}
