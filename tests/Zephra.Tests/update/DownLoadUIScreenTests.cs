/*
 * Checks how the screen turns check results, overall progress and file reports into text,
 * visibility and the hand-over, without a real download. FakeSource keeps the callbacks that the
 * screen passes in, and a test invokes them to play the manager's part. Start therefore has to
 * come before Check or MessageBox is used, and Complete is filled only once the online update is
 * confirmed. File reports take another path, through the static ThreadManager.CurrentProgress,
 * which can be called from a worker thread and shows on a later frame.
 */
using System.Numerics;
using Vessa;

namespace ZephraEngine.Tests.Update;

/// <summary>The screen's own rules, with a stand-in for the update manager that the test answers for.</summary>
public sealed class DownLoadUIScreenTests : DownLoadUITest
{
    private readonly FakeSource _source = new();

    public DownLoadUIScreenTests()
    {
        Screen.Source = _source;
    }

    /// <summary>Offers the online update, confirms it on Wi-Fi and returns with the download started.</summary>
    private void Downloading()
    {
        Start();
        _source.Check!(VersionType.UpdateOnLine);
        Press("sure");
        // StartLoad is what fills Complete, so a value here proves that the confirmation reached
        // the source and that tests may now report progress.
        Assert.NotNull(_source.Complete);
        Assert.True(Screen.IsLoading);
        Assert.Equal(DownLoadUI.UpdatingText, Screen.desc!.text);
    }

    [Fact]
    public void The_check_is_passed_on_as_asked()
    {
        // Null will do as the hand-over callback, since the fake never answers this check.
        Screen.StartCheckUpdate(false, null);

        Assert.Equal([false], _source.Checks);
        Assert.Equal(DownLoadUI.CheckingText, Screen.desc!.text);
    }

    /// <summary>
    /// The label is the value times 99 with the fraction cut off: 0.25 gives 24.75 and reads 24%,
    /// 0.5 gives 49.5 and reads 49%. Nothing is clamped, so 1.5 gives 148.5 and reads 148%. Any
    /// value tested from 1 upwards hands over, while 0.999 does not.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%", false)]
    [InlineData(0.25f, "24%", false)]
    [InlineData(0.5f, "49%", false)]
    [InlineData(0.999f, "98%", false)]
    [InlineData(1f, "99%", true)]
    [InlineData(1.5f, "148%", true)]
    public void Overall_progress_shows_as_percent_of_99_and_one_hands_over_in_the_same_call(float value, string label, bool handsOver)
    {
        Downloading();

        _source.Complete!(value, "正在下载文件...");

        Assert.True(Screen.progressText!.SceneObject.ActiveSelf);
        Assert.Equal(label, Screen.progressText.text);
        Assert.Equal(handsOver ? 1 : 0, Done);
        Assert.Equal(handsOver ? DownLoadUI.LoadingResourcesText : "正在下载文件...", Screen.desc!.text);
        Assert.Equal(!handsOver, Screen.IsLoading);
    }

    [Fact]
    public void The_callback_runs_once_even_if_progress_1_comes_twice()
    {
        Downloading();

        _source.Complete!(1f, "正在进入游戏...");
        _source.Complete!(1f, "正在进入游戏...");

        Assert.Equal(1, Done);
    }

    [Fact]
    public void The_slider_stays_hidden_until_a_file_reports_and_the_speed_drops_to_zero_after_5_quiet_seconds()
    {
        // The window registers its static handler on creation, before any download, so a worker
        // can report without holding the screen.
        Assert.Equal<Action<float, float>>(DownLoadUI.UpdateCurrentProgress, ThreadManager.CurrentProgress);
        Downloading();
        // Frames passing during a download must not reveal the slider; it takes a file's report to
        // do that.
        Host.Step(5);
        Assert.False(Screen.slider!.SceneObject.ActiveSelf);
        Assert.False(Screen.progressText!.SceneObject.ActiveSelf);

        // As the worker reports, from its own thread.
        var worker = new Thread(() => ThreadManager.CurrentProgress!(0.3f, 12.345f));
        worker.Start();
        // Joining first makes sure the report has been made before the frame that should show it.
        worker.Join();
        Host.Step();

        Assert.True(Screen.slider.SceneObject.ActiveSelf);
        Assert.Equal(0.3f, Screen.slider.value, 4);
        Assert.Equal("12.35 kb/s", Screen.sliderSpeedText!.text);

        // At 60 frames a second this is 4 quiet seconds, and the speed stays. The 61 frames after
        // it bring the count to 301, just past 5 seconds, and the speed falls to zero while the
        // slider keeps its 0.3.
        Host.Step(4 * 60);
        Assert.Equal("12.35 kb/s", Screen.sliderSpeedText.text);
        Host.Step(61);
        Assert.Equal("0.00 kb/s", Screen.sliderSpeedText.text);
        Assert.Equal(0.3f, Screen.slider.value, 4);

        // A new report brings the speed back for another 5 seconds.
        DownLoadUI.UpdateCurrentProgress(0.6f, 2f);
        Host.Step();
        Assert.Equal("2.00 kb/s", Screen.sliderSpeedText.text);
        Assert.Equal(0.6f, Screen.slider.value, 4);
    }

    [Fact]
    public void Reports_are_not_shown_before_a_download_starts()
    {
        Start();
        // The check has started but no update is confirmed, so the report must leave the slider
        // hidden and the speed text empty.
        DownLoadUI.UpdateCurrentProgress(0.5f, 3f);
        Host.Step(3);

        Assert.False(Screen.slider!.SceneObject.ActiveSelf);
        Assert.Equal("", Screen.sliderSpeedText!.text);
    }

    [Fact]
    public void Each_button_runs_only_the_action_of_the_dialog_shown_last()
    {
        var ran = new List<string>();
        Screen.ShowMsg("first", () => ran.Add("sure 1"), () => ran.Add("cancel 1"));
        Screen.ShowMsg("second", () => ran.Add("sure 2"), () => ran.Add("cancel 2"));
        Host.Step();

        Assert.Equal("second", DialogText);
        // ShowMsg takes two actions for three buttons: exit shares the cancel action with cencel.
        Press("exit");
        Assert.Equal(["cancel 2"], ran);
        Assert.False(Screen.IsMsgShown);

        // Hidden, the buttons do nothing any more.
        Screen.msgBoxSure!.onClick.Invoke();
        Screen.msgBoxCencel!.onClick.Invoke();
        Assert.Equal(["cancel 2"], ran);
        // The listeners must really be removed, not just ignored, or each further dialog would add
        // its handlers to the old ones.
        Assert.Equal(0, Screen.msgBoxSure.onClick.ListenerCount + Screen.msgBoxCencel.onClick.ListenerCount + Screen.msgBoxExit!.onClick.ListenerCount);
    }

    [Fact]
    public void A_dialog_opened_by_a_button_keeps_its_own_handlers()
    {
        var ran = new List<string>();
        // The first action opens the second dialog while its own click is still being handled. The
        // screen has to hide and clear the first dialog before it runs the action; clearing
        // afterwards would close the second one and drop its handlers.
        Screen.ShowMsg("first", () => Screen.ShowMsg("second", () => ran.Add("sure 2"), null), null);
        Host.Step();

        Press("sure");
        Assert.True(Screen.IsMsgShown);
        Assert.Equal("second", DialogText);
        Press("sure");

        Assert.Equal(["sure 2"], ran);
        Assert.False(Screen.IsMsgShown);
    }

    [Fact]
    public void A_failure_after_the_window_is_gone_is_ignored()
    {
        Start();
        EngineObject.DestroyImmediate(Window);

        // The source still holds the callbacks after the window is destroyed, so late answers do
        // arrive. They must neither throw nor hand over, even for a result that normally would.
        _source.MessageBox!("OnUpdateFailed");
        _source.Check!(VersionType.EqualOrLess);

        Assert.Equal(0, Done);
        // Destroying the window also takes its handler out of the static field, which outlives the
        // window.
        Assert.Null(ThreadManager.CurrentProgress);
    }

    [Fact]
    public void The_debug_label_draws_its_text_near_the_top_left_and_nothing_when_empty()
    {
        var surface = new TextSurface(540, 960);
        Screen.Draw(surface);
        Assert.Empty(surface.Texts);

        Screen.testStr = "debug";
        Screen.Draw(surface);

        // The surface is 960 high and the label sits at 910, which is 50 below the top with y
        // counted upwards, and 50 from the left edge.
        Assert.Equal([("debug", new Vector2(50, 910))], surface.Texts);
    }

    private sealed class FakeSource : IDownLoadSource
    {
        public List<bool> Checks { get; } = [];
        public Action<VersionType>? Check { get; private set; }
        public Action<string>? MessageBox { get; private set; }
        public Action<float, string>? Complete { get; private set; }

        /// <summary>
        /// Only records and never calls back, so each test decides when an answer comes, and
        /// whether it comes twice or too late.
        /// </summary>
        public void CheckUpdate(bool isUpdate, Action<VersionType> check, Action<string> messageBox)
        {
            Checks.Add(isUpdate);
            Check = check;
            MessageBox = messageBox;
        }

        public void StartLoad(Action<float, string> complete) => Complete = complete;
    }

    /// <summary>
    /// Keeps the texts with their positions and ignores clearing and fills, so an empty list means
    /// that no text was drawn.
    /// </summary>
    private sealed class TextSurface(int width, int height) : IDrawSurface
    {
        public List<(string, Vector2)> Texts { get; } = [];
        public int Width => width;
        public int Height => height;
        public void Clear(Color color) { }
        public void FillRect(Rect rect, Color color) { }
        public void DrawText(string text, Vector2 topLeft, float size, Color color) => Texts.Add((text, topLeft));
    }
}
