/*
 * Checks the home screen's buttons, the way back from the story and card screens, the switch to
 * mini-game scenes, and two further windows. The constructor registers window templates with just
 * the components and button paths the windows look for, and replaces MiniGameScenes.LoadAdditive
 * with a recorder. A test opens a window, clicks by path, and lets requested templates arrive
 * where a new window is needed. It then compares the manager's open windows, the loaded scenes or
 * the log.
 */
using System.Numerics;
using AVG;
using Vessa;
using Vessa.UI;
using ZephraEngine.Tests.UI;

namespace ZephraEngine.Tests.Game.Story;

public sealed class HomeWindowTests : WindowTest
{
    private static readonly string[] HomeButtons =
    [
        "Panel/Background/Down/Right/StoryButton", "Panel/Background/Down/Right/CompanyButton",
        "Panel/Background/Down/Right/MobilePhoneButton", "Panel/Background/Down/Right/CardButton",
        "Panel/Background/Down/Right/ExitButton", "Panel/Background/Up/Background_RT/market",
        "Panel/Background/Up/Background_RT/activity",
    ];

    /// <summary>
    /// Each entry pairs the requested scene with the scenes loaded at the moment of the request, so
    /// a test can tell whether the unloading had finished by then.
    /// </summary>
    private readonly List<(string Scene, string[] Loaded)> _miniGames = [];

    public HomeWindowTests()
    {
        Templates.AddCanvasWindow("HomeWindow", root =>
        {
            root.AddComponent<HomeWindow>();
            foreach (var path in HomeButtons)
                WindowTemplates.Panel(root, path).AddComponent<Button>();
        });
        foreach (var name in new[] { "StoryWindow", "CardWindow" })
        {
            var windowName = name;
            Templates.AddCanvasWindow(windowName, root =>
            {
                if (windowName == "StoryWindow")
                    root.AddComponent<StoryWindow>();
                else
                    root.AddComponent<CardWindow>();
                WindowTemplates.Panel(root, "Panel/Background/Up/BackButton").AddComponent<Button>();
            });
        }
        // These two are only ever opened as targets, so a bare canvas is enough and they need no
        // component or buttons.
        Templates.AddCanvasWindow("PhoneWindow");
        Templates.AddCanvasWindow("FightingWindow");
        // The loaded scenes are noted before the new one is added; otherwise it would appear in
        // its own record. Calling done(true) reports success to the window that asked.
        MiniGameScenes.LoadAdditive = (scene, done) =>
        {
            _miniGames.Add((scene, [.. SceneManager.LoadedScenes.Select(s => s.Name)]));
            SceneManager.LoadScene(scene, LoadSceneMode.Additive);
            done(true);
        };
    }

    public override void Dispose()
    {
        // The hook is static and would otherwise outlive this test and catch loads made by later
        // ones.
        MiniGameScenes.LoadAdditive = null;
        base.Dispose();
    }

    /// <summary>
    /// The company and exit buttons have no screen to go to, so home is expected to stay open after
    /// them.
    /// </summary>
    [Theory]
    [InlineData("StoryButton", "StoryWindow")]
    [InlineData("MobilePhoneButton", "PhoneWindow")]
    [InlineData("CardButton", "CardWindow")]
    [InlineData("CompanyButton", "HomeWindow")]
    [InlineData("ExitButton", "HomeWindow")]
    public void Each_button_opens_its_screen_and_closes_home(string button, string openAfter)
    {
        var home = OpenNow("HomeWindow");

        Click(home, "Panel/Background/Down/Right/" + button);
        // The new window's template is delivered only here, so the check on open windows has to
        // come after it.
        Templates.Arrive();
        Host.Step();

        Assert.Equal([openAfter], Manager.OpenningWindows.Select(w => w.SceneObject.Name));
    }

    [Theory]
    [InlineData("StoryWindow")]
    [InlineData("CardWindow")]
    public void Back_leads_home_and_a_closed_window_no_longer_listens(string screen)
    {
        var home = OpenNow("HomeWindow");
        Click(home, "Panel/Background/Down/Right/" + (screen == "StoryWindow" ? "StoryButton" : "CardButton"));
        Templates.Arrive();
        Host.Step();
        var window = Manager.CachedWindows.Single(w => w.SceneObject.Name == screen);

        // Home was opened before, so it is expected back at once, with no template to wait for.
        Click(window, "Panel/Background/Up/BackButton");
        Assert.Equal(["HomeWindow"], Manager.OpenningWindows.Select(w => w.SceneObject.Name));

        // Buttons of closed windows are dead: home's story button only works while home is open.
        Manager.Close("HomeWindow", false);
        // Click invokes the button's event even on a closed window, so an empty list shows that
        // both windows dropped their listeners on closing.
        Click(home, "Panel/Background/Down/Right/StoryButton");
        Click(window, "Panel/Background/Up/BackButton");
        Assert.Empty(Manager.OpenningWindows);
    }

    [Theory]
    [InlineData("StoryWindow", "StoryButton")]
    [InlineData("CardWindow", "CardButton")]
    public void The_screen_s_home_can_be_named_by_its_template(string screen, string button)
    {
        var home = OpenNow("HomeWindow");
        Templates.AddCanvasWindow("MainWindow");
        Click(home, "Panel/Background/Down/Right/" + button);
        Templates.Arrive();
        Host.Step();
        var window = Manager.CachedWindows.Single(w => w.SceneObject.Name == screen);
        // Each screen has its own homeWindow field, so the window is cast to its own type to set
        // it. The name is read at the click, as it is changed here after the window has opened.
        if (window is StoryWindow story)
            story.homeWindow = "MainWindow";
        else
            ((CardWindow)window).homeWindow = "MainWindow";

        Click(window, "Panel/Background/Up/BackButton");
        Templates.Arrive();
        Host.Step();

        Assert.Equal(["MainWindow"], Manager.OpenningWindows.Select(w => w.SceneObject.Name));
    }

    [Fact]
    public void With_only_the_main_scene_the_market_loads_its_scene_at_once_and_unloads_nothing()
    {
        var main = SceneManager.LoadScene("MainScene", LoadSceneMode.Single);
        var home = OpenNow("HomeWindow");

        // No frame is stepped after the click, so the scene must be requested within the click
        // itself when there is nothing to unload.
        Click(home, "Panel/Background/Up/Background_RT/market");

        var (scene, loaded) = Assert.Single(_miniGames);
        Assert.Equal("BallKingScene", scene);
        Assert.Equal(["MainScene"], loaded);
        Assert.True(main.IsLoaded);
        Assert.Empty(Manager.OpenningWindows);
    }

    [Fact]
    public void With_extra_scenes_the_mini_game_loads_once_after_the_last_unload()
    {
        SceneManager.SetBuildScenes(["MainScene", "LoginScene"]);
        SceneManager.LoadScene("MainScene", LoadSceneMode.Single);
        SceneManager.LoadScene("LoginScene", LoadSceneMode.Additive);
        SceneManager.LoadScene("BallKingScene", LoadSceneMode.Additive);
        var home = OpenNow("HomeWindow");

        Click(home, "Panel/Background/Up/Background_RT/activity");
        // Home closes at once, but the request waits for the extra scenes to go, which takes
        // frames.
        Assert.Empty(_miniGames);
        Assert.Empty(Manager.OpenningWindows);
        Host.Step(3);

        var (scene, loaded) = Assert.Single(_miniGames);
        Assert.Equal("RobotScene", scene);
        // Only the main scene was left when the request came, so it was made after the unloads and
        // not between them.
        Assert.Equal(["MainScene"], loaded);
        Assert.Equal(["MainScene", "RobotScene"], SceneManager.LoadedScenes.Select(s => s.Name));
    }

    [Fact]
    public void A_mini_game_that_can_t_load_brings_home_back()
    {
        // This replaces the recorder from the constructor with a load that fails at once, so the
        // window's failure path runs within the click.
        MiniGameScenes.LoadAdditive = (_, done) => done(false);
        var home = OpenNow("HomeWindow");

        Click(home, "Panel/Background/Up/Background_RT/market");

        Assert.Equal(["HomeWindow"], Manager.OpenningWindows.Select(w => w.SceneObject.Name));
        Assert.Contains("[HomeWindow] the mini-game scene BallKingScene can't be loaded", LoggedAt("Error"));
    }

    [Fact]
    public void The_test_main_window_opens_the_fighting_window_and_logs_it()
    {
        Templates.AddCanvasWindow("MainWindow", root => root.AddComponent<AVG.MainWindow>());
        var main = (AVG.MainWindow)OpenNow("MainWindow");

        // OnOpen is called by hand here, and the FightingWindow it asks for comes from the bare
        // template registered in the constructor.
        main.OnOpen();
        Templates.Arrive();

        Assert.Contains("FightingWindow", Manager.OpenningWindows.Select(w => w.SceneObject.Name));
        Assert.Contains("Open:FightingWindow Callback", LoggedAt("Info"));
    }

    [Fact]
    public void The_3d_window_lifts_its_card_target_to_the_window_where_it_stands()
    {
        Templates.AddCanvasWindow("Window3D", root =>
        {
            root.AddComponent<Window3D>();
            var center = WindowTemplates.Panel(root, "Center");
            var rt = center.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
            rt.SizeDelta = new Vector2(400f, 300f);
            rt.AnchoredPosition = new Vector2(120f, -80f);
            // The parent is both offset and halved in scale, so moving the target up to the window
            // without keeping its world place and size would visibly shift and enlarge it.
            center.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            // The marker stays behind in the same place, to compare with.
            foreach (var name in new[] { "Center/CardMoveTarget", "Center/Marker" })
            {
                var target = WindowTemplates.Panel(root, name).RectTransform!;
                target.AnchorMin = target.AnchorMax = new Vector2(1f, 1f);
                target.SizeDelta = new Vector2(50f, 50f);
                target.AnchoredPosition = new Vector2(-30f, -40f);
            }
        });

        Manager.Open("Window3D", null);
        Templates.Arrive();
        var window = Manager.CachedWindows.Single(w => w.SceneObject.Name == "Window3D");

        var moved = window.Transform.Find("CardMoveTarget");
        Assert.NotNull(moved);
        Assert.Null(window.Transform.Find("Center/CardMoveTarget"));
        var marker = window.Transform.Find("Center/Marker")!;
        Assert.True(Vector3.Distance(marker.Position, moved.Position) < 1e-3f, $"{marker.Position} != {moved.Position}");
        // Equal world scale means the target's own scale has taken over the 0.5 it used to get
        // from Center.
        Assert.Equal(marker.LossyScale, moved.LossyScale);
    }

    /// <summary>
    /// Fires the click event directly, without pointer input or a check that the window is open, so
    /// tests can also press buttons of closed windows. A wrong path fails on the null result of
    /// Find.
    /// </summary>
    private static void Click(Window window, string path) =>
        window.Transform.Find(path)!.SceneObject.GetComponent<Button>()!.onClick.Invoke();
}
