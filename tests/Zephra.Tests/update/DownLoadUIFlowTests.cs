/*
 * Drives the update window from the version check to its end, which is either one hand-over or a
 * quit with an exit code. A test writes a local package and mostly a server version, calls Start,
 * steps frames until a dialog or the hand-over comes, and presses buttons through Press. The
 * outcome is read back from the dialog text, the console lines, the files requested and the files
 * stored locally. The order matters: package and server content must exist before Start, and a
 * network override or drop rule must be in place before the press that it is meant to affect.
 */
using Vessa;
using Zephra.DevServer;

namespace ZephraEngine.Tests.Update;

/// <summary>The update screen's paths with the real update manager against the dev server, buttons pressed with the mouse.</summary>
public sealed class DownLoadUIFlowTests : DownLoadUITest
{
    public static TheoryData<string> Buttons => ["sure", "cencel", "exit"];

    public static TheoryData<string> CancelButtons => ["cencel", "exit"];

    /// <summary>
    /// Both server files differ from the packaged ones, so an online update has two bundles to
    /// replace. The short one is later recognised on disk by its content, the long one by its
    /// length of 300,000.
    /// </summary>
    private void PackageAndServer(string serverVersion)
    {
        WritePackage("1.1.1", ("a.bundle", "a-1"), ("b.bundle", "b-1"));
        WriteServer(serverVersion, ("a.bundle", "a-2"), ("b.bundle", new string('b', 300_000)));
    }

    /// <summary>Checks against a newer third part and waits for the update dialog.</summary>
    private void OfferOnlineUpdate()
    {
        PackageAndServer("1.1.2");
        Start();
        WaitForDialog();
        Assert.Equal(DownLoadUI.OnlineUpdateMessage, DialogText);
        Assert.Equal("确 定", Screen.comfirmText!.text);
    }

    /// <summary>
    /// Matches channel and whole line exactly, so a test can tell a message logged once from one
    /// logged again on a retry.
    /// </summary>
    private int ConsoleCount(ConsoleChannel channel, string line) => Console.Lines.Count(l => l.Channel == channel && l.Line == line);

    /// <summary>
    /// Three ways to the same end: the check switched off although the server is newer, an equal
    /// version, and a server whose third part is lower (1.1.0 against the package's 1.1.1).
    /// </summary>
    [Theory]
    [InlineData(false, "1.1.2")]
    [InlineData(true, "1.1.1")]
    [InlineData(true, "1.1.0")]
    public void Without_an_update_no_dialog_shows_and_the_screen_hands_over_once(bool isUpdate, string serverVersion)
    {
        PackageAndServer(serverVersion);

        Start(isUpdate);
        StepUntil(() => Done > 0);
        // StepUntil stops at the first hand-over, so ten more frames give a repeated one the
        // chance to show before the count is compared with 1.
        Host.Step(10);

        Assert.Equal(1, Done);
        Assert.False(Screen.IsMsgShown);
        Assert.False(Screen.progressText!.SceneObject.ActiveSelf);
        Assert.Equal(DownLoadUI.LoadingResourcesText, Screen.desc!.text);
        Assert.Equal(1, ConsoleCount(ConsoleChannel.Error, "[DownLoadUI]EqualOrLess"));
        Assert.False(Application.QuitRequested);
        // With the check switched off the server isn't contacted at all, not even for version.txt.
        if (!isUpdate)
            Assert.Empty(FilesRequested());
    }

    [Fact]
    public void The_status_line_reads_checking_while_the_server_is_asked()
    {
        PackageAndServer("1.1.2");

        Start();

        // No frame is stepped after Start, so the text has to be set within that call.
        Assert.Equal(DownLoadUI.CheckingText, Screen.desc!.text);
    }

    /// <summary>
    /// Three server versions times three buttons give nine rows. Against the packaged 1.1.1, 1.2.0
    /// differs in the second part and 2.0.0 in the first, and both ask for a new app; 1.1 has only
    /// two parts and counts as broken.
    /// </summary>
    public static TheoryData<string, string, string, string, string> DeadEnds
    {
        get
        {
            var data = new TheoryData<string, string, string, string, string>();
            foreach (var button in new[] { "sure", "cencel", "exit" })
            {
                data.Add("1.2.0", "UpdateFormAppStore", DownLoadUI.AppStoreMessage, "退出游戏", button);
                data.Add("2.0.0", "UpdateFormAppStore", DownLoadUI.AppStoreMessage, "退出游戏", button);
                // The confirm label is left as the template has it.
                data.Add("1.1", "ErrorLen", DownLoadUI.SystemErrorMessage, "确 定", button);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(DeadEnds))]
    public void A_new_app_build_or_a_broken_version_shows_a_dialog_whose_every_button_quits(string serverVersion, string outcome, string message, string label, string button)
    {
        PackageAndServer(serverVersion);
        Start();
        WaitForDialog();

        Assert.Equal(message, DialogText);
        Assert.Equal(label, Screen.comfirmText!.text);
        Assert.Equal(1, ConsoleCount(ConsoleChannel.Error, "[DownLoadUI]" + outcome));
        // Showing the dialog must not quit by itself; the player has to press a button first.
        Assert.False(Application.QuitRequested);

        Press(button);

        Assert.False(Screen.IsMsgShown);
        // The exit code tells the two dead ends apart: a malformed version ends as a failed
        // update, a new app build as an app update that is needed.
        AssertQuitWithoutHandOver(outcome == "ErrorLen" ? ExitCodes.UpdateFailed : ExitCodes.AppUpdateNeeded);
        // The version alone decides these cases, so the file list is never asked for.
        Assert.Equal(["version.txt"], FilesRequested());
    }

    [Fact]
    public void Confirming_an_online_update_on_wifi_downloads_shows_progress_and_hands_over_once()
    {
        OfferOnlineUpdate();
        Assert.False(Screen.progressText!.SceneObject.ActiveSelf);
        Assert.False(Screen.slider!.SceneObject.ActiveSelf);

        Press("sure");

        Assert.False(Screen.IsMsgShown);
        Assert.Equal(1, ConsoleCount(ConsoleChannel.Plain, "wifi连接中"));
        // The first file's progress arrives at once, before any byte.
        Assert.True(Screen.progressText.SceneObject.ActiveSelf);
        Assert.Equal("0%", Screen.progressText.text);
        Assert.Equal("正在下载文件...", Screen.desc!.text);
        Assert.True(Screen.IsLoading);

        var labels = new List<string>();
        // Records the label each time the condition is tested, because later progress overwrites
        // the text and the end state alone couldn't show that steps in between were drawn.
        StepUntil(() =>
        {
            labels.Add(Screen.progressText.text);
            return Done > 0;
        });
        Host.Step(10);

        Assert.Equal(1, Done);
        Assert.False(Screen.IsLoading);
        // Full progress is shown as 99 percent, so the finished download reads 99% and 100% must
        // not turn up among the samples. The 33%, a third of 99, proves that a step in between
        // reached the label.
        Assert.Equal("99%", Screen.progressText.text);
        Assert.Contains("33%", labels);
        Assert.DoesNotContain("100%", labels);
        Assert.Equal(DownLoadUI.LoadingResourcesText, Screen.desc.text);
        Assert.True(Screen.slider.SceneObject.ActiveSelf);
        Assert.InRange(Screen.slider.value, 0f, 1f);
        // The measured speed varies from run to run, so only its form is checked: two decimals and
        // the unit.
        Assert.Matches(@"^\d+\.\d\d kb/s$", Screen.sliderSpeedText!.text);
        Assert.Equal("a-2", ReadLocal("a.bundle"));
        Assert.Equal(300_000, ReadLocal("b.bundle")!.Length);
        // The stored version moves to 1.1.2 along with the new files; after a declined or failed
        // update the same file still reads 1.1.1.
        Assert.Equal("1.1.2\n\n", ReadLocal("version.txt"));
        Assert.False(Application.QuitRequested);
    }

    [Theory]
    [MemberData(nameof(CancelButtons))]
    public void Declining_the_online_update_quits_without_downloading(string button)
    {
        OfferOnlineUpdate();

        Press(button);

        AssertQuitWithoutHandOver(ExitCodes.Normal);
        // An offer costs two requests, the version and the file list. No bundle may follow a
        // refusal.
        Assert.Equal(["version.txt", "FilesInfo.txt"], FilesRequested());
        Assert.Equal("1.1.1\n\n", ReadLocal("version.txt"));
    }

    [Theory]
    [InlineData("sure", false)]
    [InlineData("cencel", true)]
    [InlineData("exit", true)]
    public void On_a_carrier_network_the_screen_asks_before_downloading(string button, bool quits)
    {
        Application.ReachabilityOverride = NetworkReachability.ReachableViaCarrierDataNetwork;
        OfferOnlineUpdate();

        Press("sure");

        Assert.Equal(DownLoadUI.CarrierMessage, DialogText);
        Assert.Equal(1, ConsoleCount(ConsoleChannel.Plain, "4G/3G网络连接中"));
        Assert.False(Screen.IsLoading);
        // This press answers the second dialog, the carrier question. Only sure goes on to the
        // download; the other two quit with the normal exit code, as declining the first dialog
        // does.
        Press(button);
        if (quits)
        {
            AssertQuitWithoutHandOver(ExitCodes.Normal);
            Assert.Equal(["version.txt", "FilesInfo.txt"], FilesRequested());
            return;
        }
        StepUntil(() => Done > 0);
        Assert.Equal("a-2", ReadLocal("a.bundle"));
        Assert.False(Application.QuitRequested);
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_disconnected_network_tests_again_on_every_button_and_downloads_once_it_is_back(string button)
    {
        // The override changes only the reported kind of network: the dev server still answers the
        // check, so the offer appears and the lost connection matters first when sure is pressed.
        Application.ReachabilityOverride = NetworkReachability.NotReachable;
        OfferOnlineUpdate();
        Press("sure");
        Assert.Equal(DownLoadUI.DisconnectedMessage, DialogText);

        // Still down: each press tests again and shows the same dialog; nothing quits.
        Press(button);
        Assert.True(Screen.IsMsgShown);
        Assert.Equal(DownLoadUI.DisconnectedMessage, DialogText);
        Press(button);
        // One line comes from confirming the offer and one from each of the two presses on the
        // disconnected dialog, which makes three.
        Assert.Equal(3, ConsoleCount(ConsoleChannel.Plain, "网络已断开"));
        Assert.False(Application.QuitRequested);
        Assert.Equal(["version.txt", "FilesInfo.txt"], FilesRequested());

        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The network is read again at the press, so with Wi-Fi back even cencel and exit start
        // the download here instead of quitting.
        Press(button);

        Assert.Equal(1, ConsoleCount(ConsoleChannel.Plain, "wifi连接中"));
        StepUntil(() => Done > 0);
        Host.Step(5);
        Assert.Equal(1, Done);
        Assert.Equal("a-2", ReadLocal("a.bundle"));
        Assert.False(Application.QuitRequested);
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_download_that_fails_leaves_only_quitting(string button)
    {
        OfferOnlineUpdate();
        // Registered before the press, so that the rule is already in force when b.bundle is
        // requested.
        Http.DropConnection(new DropRule("b.bundle", 100_000));
        Press("sure");

        WaitForDialog();

        Assert.Equal(DownLoadUI.FailedMessage, DialogText);
        // Further frames show that a failed download neither hands over late nor quits before a
        // button is pressed.
        Host.Step(10);
        Assert.Equal(0, Done);
        Assert.False(Application.QuitRequested);
        Press(button);
        AssertQuitWithoutHandOver(ExitCodes.UpdateFailed);
        Assert.Equal("1.1.1\n\n", ReadLocal("version.txt"));
    }

    [Fact]
    public void A_server_that_cannot_be_asked_shows_the_failure_dialog()
    {
        // Only the package is written, with no server version, so the check has nothing to compare
        // with and fails.
        WritePackage("1.1.1", ("a.bundle", "a-1"));

        Start();
        WaitForDialog();

        Assert.Equal(DownLoadUI.FailedMessage, DialogText);
        // The check never arrives at a version outcome, so none of the lines that the other paths
        // log with this prefix may appear.
        Assert.DoesNotContain(Console.Texts, t => t.StartsWith("[DownLoadUI]", StringComparison.Ordinal));
        Press("sure");
        AssertQuitWithoutHandOver(ExitCodes.UpdateFailed);
    }
}
