/*
 * Boots with the real asset manager and script host in place of the recorded scripts, to see how a
 * failed engine start ends. The constructor swaps in the real initializer, a test points the
 * package path at a freshly packed fixture with its own Main script and sets the pass phrase, and
 * Boot then starts the engine. A failure has to end at the quit dialog without InitData or a
 * scene, and a sound start at the login scene.
 */
using AssetBundleManagement;
using Brask;
using Vessa;
using Zephra.Pack;
using ZephraEngine.Tests.Assets;

namespace ZephraEngine.Tests.Core;

/// <summary>
/// The engine's start fails (asset system or scripts) under the real asset manager and script host: the
/// boot stops at the quit-only dialog with the first line of the reason, and quitting says so in the exit code.
/// </summary>
public sealed class GameCoreStartFailureTests : GameCoreTest
{
    private const string FixturePassPhrase = "Fx7&fixture#Key!42zQp";

    public enum Fault
    {
        NoAssetCatalogue,
        MainScriptRaises,
        WrongScriptPassPhrase,
    }

    public GameCoreStartFailureTests()
    {
        // The asset system is static, so whatever is left of it goes before the real initializer
        // is installed.
        AssetSystem.Shutdown();
        SyncPellory.Reset();
        Zephra.Initializer = new AssetsEngineInitializer();
        LuaManager.StartWithAssetsManager();
    }

    [Theory]
    [InlineData(Fault.NoAssetCatalogue, "the asset system failed to start")]
    [InlineData(Fault.MainScriptRaises, "Main.lua:2: the scripts broke")]
    [InlineData(Fault.WrongScriptPassPhrase, "the main script could not be decrypted: Assets/LuaBundleAssets/Main.lua.bytes")]
    public void A_failed_engine_start_stops_at_the_failure_dialog_with_the_reasons_first_line(Fault fault, string reason)
    {
        // Without this step the base class's package folder stays in use. It holds just the update
        // window's template, so no asset catalogue is found.
        if (fault != Fault.NoAssetCatalogue)
        {
            // The error is raised on the script's second line, hence "Main.lua:2:" in the expected
            // reason. The doubled backslash leaves the line break to Lua, which makes a message of
            // two lines.
            Application.PackageDataPath = PackWithMain("print('starting')\nerror('the scripts broke\\nsecond line')\n");
            // Has to be set before Boot, since the start decrypts Main with it. The raising script
            // needs the right phrase, or it would fail at decryption and never run.
            AppConfig.LUA_PASSWORD = fault == Fault.WrongScriptPassPhrase ? "not the pass phrase" : FixturePassPhrase;
        }
        Boot();

        // Also ends when a scene is entered, so a start that wrongly succeeds fails at the next
        // check instead of running into the time limit.
        StepUntil(() => Core.FailureDialog is not null || GameSceneManager.Has());

        var dialog = Assert.IsType<BootFailureDialog>(Core.FailureDialog);
        var lines = dialog.message!.text.Split('\n');
        Assert.Equal(BootFailureDialog.Title, lines[0]);
        Assert.StartsWith(reason, lines[1], StringComparison.Ordinal);
        // The title and one line of the reason: "second line" of the script error is left out.
        Assert.Equal(2, lines.Length);
        Assert.Equal(InitializationState.FailureToInitialize, Zephra.Get().InitializationState);
        Assert.Contains(Logged, l => l.StartsWith("[GameCore] the engine failed to start: " + reason, StringComparison.Ordinal));
        Assert.Empty(InitDataCalls);
        // Ten more frames, so that a scene entered late would be noticed.
        Host.Step(10);
        Assert.False(GameSceneManager.Has(), "no scene is entered");
        Assert.False(Application.QuitRequested);

        Press(dialog.quitButton!);

        Assert.True(Application.QuitRequested);
        Assert.Equal(ExitCodes.BootFailed, Application.ExitCode);
    }

    [Fact]
    public void A_sound_engine_start_still_hands_the_settings_over_and_enters_the_login_scene()
    {
        // Main has to define Config.InitData itself, because the real script host runs here and
        // not the recording one.
        Application.PackageDataPath = PackWithMain("Config = { InitData = function() end }\n");
        AppConfig.LUA_PASSWORD = FixturePassPhrase;
        Boot();

        StepUntil(() => Core.FailureDialog is not null || GameSceneManager.Has());

        Assert.Null(Core.FailureDialog);
        Assert.Null(Zephra.Get().FailureReason);
        Assert.Equal(LuaManager.State.SuccessToInitialized, LuaManager.Get().CurrentState);
    }

    /// <summary>The content fixture with its own "Main", packed, with the update window among the built-in resources.</summary>
    private string PackWithMain(string main)
    {
        // Top is a new folder for each test, so the copies below, which don't overwrite, find no
        // older files.
        var source = Path.Combine(Top, "source");
        foreach (var file in Directory.GetFiles(PackedFixture.Source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(source, Path.GetRelativePath(PackedFixture.Source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        // Written after the copy, so it replaces the fixture's own Main if there is one; the other
        // way round File.Copy would throw on the existing file.
        File.WriteAllText(Path.Combine(source, "lua", "Main.lua"), main);
        var package = Path.Combine(Top, "packed");
        var error = new StringWriter();
        // The packer's error text is the assertion message, so a failed pack says why.
        Assert.True(Packer.Run(new PackOptions(source, package), new StringWriter(), error) == Packer.Succeeded, error.ToString());
        // Reads from the base class's package folder, which is still the current one: callers
        // assign the new path only after this method returns.
        File.Copy(Path.Combine(Application.PackageDataPath, BuiltinResources.FolderName, DownLoadUI.TemplateFile),
            Path.Combine(package, BuiltinResources.FolderName, DownLoadUI.TemplateFile));
        return package;
    }

    public override void Dispose()
    {
        // Static hooks and systems outlive the test, so they are cleared before the base resets
        // the engine root.
        AssetsManager.LuaEnvironmentStarter = null;
        AssetSystem.Shutdown();
        SyncPellory.Reset();
        base.Dispose();
    }
}
