/*
 * Runs the boot controller from its creation to the hand-over of the settings to the scripts, and
 * on to the login scene or the failure dialog. A test prepares the server files or the scripts'
 * answer, calls Boot, steps frames until "Config.InitData" was called or a dialog is up, and then
 * reads the log, the recorded arguments and the engine statics. Preparation has to come before
 * Boot, since the fetch starts by itself about a second later. Unless UseServer is called, the
 * fetch goes to a port where it fails.
 */
using Vessa;
using Vessa.Lua;
using Zephra.DevServer;

namespace ZephraEngine.Tests.Core;

public sealed class GameCoreBootTests : GameCoreTest
{
    [Fact]
    public void Without_a_server_the_boot_logs_the_failed_fetch_and_hands_the_defaults_to_the_scripts()
    {
        Boot();
        Assert.Equal(GameCore.FrameRate, Application.TargetFrameRate);
        Assert.True(Application.ScreenNeverSleeps);

        StepUntilSettingsHandedOver();

        var logged = Logged;
        var address = logged.FindIndex(l => l.Contains("http://127.0.0.1:1/px9/ProjectConfig.procfg?v="));
        var failed = logged.FindIndex(l => l.Contains(GameCore.ConfigFetchFailed));
        // FindIndex gives -1 for a missing line. With address at 0 or more, failed > address also
        // proves that the failure was logged.
        Assert.True(address >= 0 && failed > address, "the address, then the failure: " + string.Join(" | ", logged));
        Assert.Null(Core.FailureDialog);
        var args = Assert.Single(InitDataCalls);
        // The scripts get eight values in a fixed order. Index 6 is the cardNo switch, which other
        // tests here read by that position, and index 7 is the channel.
        Assert.Equal<object?>([true, "VESSA_ANDROID", true, false, false, AppConfig.VERSION, false, "taptap"], args);
        Assert.False(Core.isUpdate);
        Assert.False(Core.UseLuaDebugMode());
        Assert.Equal(InitializationState.SuccessToInitialize, Zephra.Get().InitializationState);
        Assert.True(PoolManager.Has());
        Assert.True(GameSceneManager.Has(), "the login scene is entered");
        Assert.Null(Core.DownloadOjb);
        Assert.True(Core.PopChangedFlag());
        // Reading the flag clears it, so a second read without a new change gives false.
        Assert.False(Core.PopChangedFlag());
    }

    [Fact]
    public void The_boot_waits_a_second_before_it_fetches()
    {
        Boot();
        // Thirty frames have to stay below the one-second wait for the next check to hold.
        Host.Step(30);
        Assert.DoesNotContain(Logged, l => l.Contains("ProjectConfig.procfg"));

        StepUntil(() => Logged.Any(l => l.Contains(GameCore.ConfigFetchFailed)));
        Assert.True(Time.GameTime >= 1.0);
    }

    [Fact]
    public void Configuration_with_windows_line_ends_reaches_the_boot_and_the_settings()
    {
        // The carriage returns test the parsing. In "cardNo,true,x" the third field takes the
        // carriage return, and "AdDebug, True" has a leading space and a capital as well.
        WriteConfig(ContentServer.ConfigFile, "isUpdate,false\r\ncardNo,true,x\r\nupdateVersion,1.0.5\r\nAdDebug, True\r\n");
        UseServer();
        Boot();

        StepUntilSettingsHandedOver();

        Assert.Contains("/px9/" + ContentServer.ConfigFile, Http.Requests);
        Assert.Contains(Logged, l => l.Contains("config:isUpdate,false"));
        Assert.DoesNotContain(Logged, l => l.Contains(GameCore.ConfigFetchFailed));
        // Lines are split at the line feed and text values aren't trimmed, so the carriage return
        // stays part of the version, while AdDebug below is still read as true.
        Assert.Equal("1.0.5\r", AppConfig.UPDATE_VERSION);
        Assert.True(AppConfig.AdDebug);
        Assert.Equal(true, Assert.Single(InitDataCalls)[6]);
        Assert.False(EngineConsole.DebugOutputEnabled);
        Assert.False(Core.drawDebug);
    }

    [Fact]
    public void The_GM_scene_fetches_the_GM_file()
    {
        WriteConfig(ContentServer.ConfigFile, "cardNo,false");
        WriteConfig(ContentServer.ConfigFileGM, "cardNo,true");
        UseServer();
        // The action runs while creation is suspended, so GMScene is set before the controller
        // awakens and picks its file.
        Boot(core => core.GMScene = true);

        StepUntilSettingsHandedOver();

        Assert.Contains("/px9/" + ContentServer.ConfigFileGM, Http.Requests);
        Assert.DoesNotContain("/px9/" + ContentServer.ConfigFile, Http.Requests);
        Assert.Equal(true, Assert.Single(InitDataCalls)[6]);
    }

    [Fact]
    public void Close_download_from_the_scripts_closes_the_update_screen_before_the_login_scene_and_only_once()
    {
        SceneObject? window = null;
        var closedBeforeLogin = false;
        // This runs inside the InitData call, so the event is raised while the boot is still
        // waiting for the scripts to return.
        Config.Answer = (function, _) =>
        {
            // Kept before the event is raised, because closing sets Core.DownloadOjb to null.
            window = Core.DownloadOjb;
            EventDispatcher.TriggerEvent(ZephraEngine.Events.DownLoad.CLOSE_DOWNLOAD);
            closedBeforeLogin = Core.DownloadOjb is null && !GameSceneManager.Has();
            return null;
        };
        Boot();

        StepUntilSettingsHandedOver();
        Host.Step();

        Assert.NotNull(window);
        Assert.True(closedBeforeLogin);
        Assert.False(EngineObject.Alive(window));
        Assert.True(GameSceneManager.Has());
        // The listener went with the first close: a later event finds nothing of the boot controller.
        Assert.True(!EventDispatcher.TheRouter.TryGetValue(ZephraEngine.Events.DownLoad.CLOSE_DOWNLOAD, out var listeners)
            || listeners is null || !listeners.GetInvocationList().Any(d => ReferenceEquals(d.Target, Core)));
    }

    [Fact]
    public void A_script_error_in_InitData_is_logged_with_its_traceback_and_leaves_only_quit()
    {
        // The message has two lines, so the checks can tell the log, which has the traceback too,
        // from the dialog, which shows the first line alone.
        Config.Answer = (_, _) => throw new LuaScriptException("Config.lua:12: attempt to index a nil value\nsecond line", "stack traceback:\n\tConfig.lua:12: in function 'InitData'");
        Boot();

        StepUntilSettingsHandedOver();
        Host.Step();

        Assert.Contains(Logged, l => l.Contains("attempt to index a nil value") && l.Contains("stack traceback:") && l.Contains("in function 'InitData'"));
        var dialog = Assert.IsType<BootFailureDialog>(Core.FailureDialog);
        Assert.Contains("Config.lua:12: attempt to index a nil value", dialog.message!.text);
        Assert.DoesNotContain("second line", dialog.message.text);
        Assert.False(GameSceneManager.Has(), "the login scene isn't entered");
        // The dialog by itself doesn't end the program; the quit request and its exit code come
        // with the button.
        Assert.False(Application.QuitRequested);

        Press(dialog.quitButton!);

        Assert.True(Application.QuitRequested);
        Assert.Equal(ExitCodes.BootFailed, Application.ExitCode);
    }
}
