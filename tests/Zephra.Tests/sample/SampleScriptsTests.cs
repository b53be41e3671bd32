/*
 * Starts the packed sample's own scripts and checks them from both sides: the host calls in
 * through LuaHelper, EventManager or the managers, and the result is read back with Env.DoString
 * or from the windows and scenes. The constructor brings the engine up before each test and waits
 * until Main has answered; Dispose clears the static state it set. Since scripts and tests share
 * one Lua environment, a test leaves its findings in Lua globals such as heard or got and fetches
 * them in a later chunk. Asynchronous work moves only while frames are stepped, which StepUntil
 * does within a limit.
 */
using AssetBundleManagement;
using Brask;
using Vessa;
using Vessa.UI;
using ZephraEngine.Tests.Script;

namespace ZephraEngine.Tests.Sample;

/// <summary>
/// The sample's scripts, started from the packed sample as the engine root starts them, answering the host's
/// calls: settings, events, message listeners, and the way from the login window to the main scene.
/// </summary>
public sealed class SampleScriptsTests : ScriptHostTest
{
    /// <summary>
    /// The order matters: the data folder and script password must be in place before Initialize
    /// reads the package, and the statics are reset first so that nothing from an earlier test
    /// counts as already started.
    /// </summary>
    public SampleScriptsTests()
    {
        Application.PackageDataPath = PackedSample.Folder;
        AppConfig.LUA_PASSWORD = PackedSample.PassPhrase;
        Zephra.ResetStatics();
        SyncPellory.Reset();
        Zephra.Initializer = new AssetsEngineInitializer();
        LuaManager.StartWithAssetsManager();
        bool? started = null;
        Zephra.Get().Initialize(ok => started = ok);
        // The answer may take many frames, so they are stepped by hand, with a short sleep to give
        // background work real time. If no answer comes in 600 frames, started is still null, and
        // the assertion fails on null just as on false.
        for (var i = 0; i < 600 && started is null; i++)
        {
            Host.Step();
            Thread.Sleep(1);
        }
        Assert.True(started, "the packed sample's Main didn't start");
    }

    [Fact]
    public void InitData_keeps_the_settings_with_the_version_trimmed_and_raises_its_event()
    {
        // The listener has to be there before InitData runs, because the event is raised during
        // that call.
        Env.DoString("heard = 0  Event.AddListener(Config.EVENT_INIT, function() heard = heard + 1 end)");

        LuaHelper.Call("Config.InitData", [true, "VESSA_ANDROID", true, false, false, " 1.1.1\r\n", false, "taptap"]);

        // The leading space and the trailing line break of " 1.1.1\r\n" are gone, and the last
        // value, 1, shows that the event was raised exactly once.
        Assert.Equal(["1.1.1", "taptap", "VESSA_ANDROID", false, 1], Env.DoString("return Config.version, Config.channel, Config.platform, Config.debug, heard"));
    }

    [Fact]
    public void A_failing_event_listener_is_logged_and_the_others_still_hear_the_event()
    {
        // The broken listener is added first, so the second one is reached only if the error is
        // caught per listener. It joins "x" and 2 into "x2", which also shows that both arguments
        // arrive.
        Env.DoString("""
            heard = {}
            Event.AddListener("PING", function() error("listener broke") end)
            Event.AddListener("PING", function(a, b) heard[#heard + 1] = a .. b end)
            """);

        LuaHelper.SendEvent("PING", "x", 2);

        Assert.Equal("x2", Env.DoString("return heard[1]")[0]);
        Assert.Contains(ErrorLines, l => l.Contains("[Event.Brocast PING]", StringComparison.Ordinal) && l.Contains("listener broke", StringComparison.Ordinal));
    }

    [Fact]
    public void A_version_check_answer_is_kept_and_raised_as_an_event()
    {
        Env.DoString("checked = nil  Event.AddListener(Config.EVENT_VERSION_CHECKED, function(r) checked = r end)");

        LuaHelper.Call("Config.CheckNeedUpdate", [2]);

        // The first 2 came through the event's argument, the second from the field the script
        // keeps.
        Assert.Equal([2, 2], Env.DoString("return checked, Config.versionCheck"));
    }

    [Fact]
    public void Message_listeners_hear_a_message_once_each_and_are_forgotten_when_the_host_drops_them()
    {
        // The trailing true on the second registration makes it a once listener; the first stays
        // until it is removed.
        Env.DoString("""
            got = {}
            MsgEvents.AddListener("LOGIN_OK", "OnLogin", function(msg) got[#got + 1] = "login " .. msg:PopInt() end)
            MsgEvents.AddListener("LOGIN_OK", "OnLoginToo", function(msg) got[#got + 1] = "too " .. msg:PopInt() end, true)
            """);
        var msg = new Message("LOGIN_OK");
        msg.PushInt(7);

        EventManager.Get().Send(msg);
        EventManager.Get().Send(msg);

        // The once listener went after the first delivery; each listener read the message from its start.
        Assert.Equal("login 7;login 7;too 7", Env.DoString("table.sort(got) return table.concat(got, ';')")[0]);
        Assert.Equal([true, false], Env.DoString("return MsgEvents.Has('LOGIN_OK', 'OnLogin'), MsgEvents.Has('LOGIN_OK', 'OnLoginToo')"));
        // The removal is made on the host's side, and the script's own record has to follow it,
        // which Has then confirms.
        Assert.True(EventManager.Get().RemoveLuaListener("LOGIN_OK", "OnLogin"));
        Assert.Equal(false, Env.DoString("return MsgEvents.Has('LOGIN_OK', 'OnLogin')")[0]);
    }

    [Theory]
    [InlineData(1, "Zephra")]
    [InlineData(2, "开始游戏 Start")]
    [InlineData(999, "")]
    public void Texts_are_looked_up_by_index_and_an_unknown_index_gives_an_empty_text(int index, string text)
    {
        Assert.Equal(text, LuaHelper.Call("UIManager.GetMultilingualeStr", [index])![0]);
    }

    [Fact]
    public void The_loading_window_closes_even_when_the_change_ends_before_it_has_loaded()
    {
        // No frame runs between the two calls, so the request to close arrives while the window is
        // still loading. The test then waits for the window to turn up in the cache and gives it
        // two more frames before checking that it didn't stay open.
        LuaHelper.Call("SceneManager.UILoading", [true]);
        LuaHelper.Call("SceneManager.UILoading", [false]);

        Assert.True(StepUntil(() => WindowManager.Get().CachedWindows.Any(w => w.Name == "LoadingWindow"), 600));
        Host.Step(2);

        Assert.False(WindowManager.Get().IsOpen("LoadingWindow"));
    }

    /// <summary>
    /// The format is a message name, "=", function names split by commas, and a closing "|" for
    /// each message. "A=g,f|B=h|" removes f from A though it is second in its list; a listener is
    /// kept when only another function or another message is named, or when the list is empty.
    /// </summary>
    [Theory]
    [InlineData("A=f|", "A", "f", false)]
    [InlineData("A=g,f|B=h|", "A", "f", false)]
    [InlineData("A=g|", "A", "f", true)]
    [InlineData("B=f|", "A", "f", true)]
    [InlineData("A=|", "A", "f", true)]
    public void Delete_events_reads_the_removal_format(string text, string msgName, string func, bool kept)
    {
        Env.DoString($"MsgEvents.AddListener('{msgName}', '{func}', function() end)  delete_events('{text}')");

        Assert.Equal(kept, Env.DoString($"return MsgEvents.Has('{msgName}', '{func}')")[0]);
    }

    [Fact]
    public async Task The_login_window_shows_the_settings_and_its_start_button_enters_the_main_scene()
    {
        // The start button logs in first: to a game server of this test's own.
        await using var server = global::Zephra.DevServer.GameServer.Start(new global::Zephra.DevServer.GameServerOptions { Port = 0 });
        // Port 0 lets the system pick a free port, so the script's address function is replaced to
        // return the one actually taken.
        Env.DoString($"function NetWork.Address() return '127.0.0.1', {server.Port} end");
        LuaHelper.Call("Config.InitData", [true, "VESSA_ANDROID", true, false, false, "1.1.1\n", false, "taptap"]);

        var loading = new List<string>();
        // Subscribed before Enter, so that the loading window's first state isn't missed.
        WindowManager.Get().windowEvents += (name, state) =>
        {
            if (name == "LoadingWindow")
                loading.Add(state.ToString());
        };
        GameSceneManager.Get().Enter("LoginScene", "", LoadSceneMode.Single, null, null);
        Assert.True(StepUntil(() => !GameSceneManager.Get().IsLoadingNow && WindowManager.Get().IsOpen("LoginWindow"), 1200));

        Assert.Equal("LoginScene", SceneManager.ActiveScene.Name);
        // The loading window came up for the change and went when it ended.
        Assert.Equal(["Openning", "Opened", "Closing", "Closed"], loading);
        Assert.False(WindowManager.Get().IsOpen("LoadingWindow"));
        var login = Window("LoginWindow");
        var texts = login.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains("Zephra", texts);
        // Only the end of the label is checked, so its wording may change; the version must show
        // without the line break passed to InitData.
        Assert.Contains(texts, t => t.EndsWith(" 1.1.1", StringComparison.Ordinal));
        Assert.Contains(texts, t => t.EndsWith(" taptap", StringComparison.Ordinal));

        // Pressed twice with no frame in between, as in a double click. One login on the server
        // and no "Loading scene now" error show that the second press starts nothing.
        login.Find("StartButton")!.GetComponent<Button>()!.onClick.Invoke();
        login.Find("StartButton")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(StepUntil(() => !GameSceneManager.Get().IsLoadingNow && WindowManager.Get().IsOpen("MainWindow"), 1200));

        Assert.Equal("MainScene", SceneManager.ActiveScene.Name);
        Assert.Equal(1, server.Logins);
        Assert.False(WindowManager.Get().IsOpen("LoginWindow"));
        Assert.False(WindowManager.Get().IsOpen("LoadingWindow"));
        Assert.DoesNotContain(ErrorLines, l => l.Contains("Loading scene now", StringComparison.Ordinal));
        Assert.Empty(ErrorLines);
    }

    /// <summary>
    /// Throws if the window isn't open, so wait for IsOpen before calling it.
    /// </summary>
    private static SceneObject Window(string name) =>
        WindowManager.Get().OpenningWindows.First(w => w.Name == name).SceneObject;

    /// <summary>
    /// Asks done once more after the loop, so a condition met by the last frame still counts. The
    /// condition is therefore called repeatedly and must stand that. The sleep on each tenth frame
    /// gives background threads time without slowing every step.
    /// </summary>
    private bool StepUntil(Func<bool> done, int frames)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            Host.Step();
            if (i % 10 == 0)
                Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>
    /// These statics outlive the test object; left set, they would carry this test's engine into
    /// the next one.
    /// </summary>
    public override void Dispose()
    {
        AssetsManager.LuaEnvironmentStarter = null;
        Zephra.ResetStatics();
        SyncPellory.Reset();
        base.Dispose();
    }
}
