/*
 * Checks the home window's rewarded video, once played to its end and once with loads that fail.
 * PackageWith makes a package with its own advertising settings, the driver boots it to the home
 * window, and the test presses the video button. Loading and playing need real time, so those
 * waits go through WaitReal, while the rest use the driver's WaitFor. Afterwards AnalyticsCalls
 * reads the event file in the game's data folder to see what was recorded.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Vessa;
using Vessa.UI;
using Zephra.EndToEnd.Tests.Support;

namespace Zephra.EndToEnd.Tests;

/// <summary>The home window's video button plays the stand-in's rewarded video and pays out; analytics records the login and the reward.</summary>
public sealed class RewardVideoTests : IDisposable
{
    private readonly string _work = Directory.CreateTempSubdirectory("zephra-e2e-ads-").FullName;
    private GameDriver? _game;

    public void Dispose()
    {
        _game?.Dispose();
        try
        {
            Directory.Delete(_work, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_video_button_plays_the_video_to_its_end_and_the_home_window_shows_the_reward()
    {
        _game = new GameDriver(PackageWith(("adLoadDelayMs", 300), ("adVideoSeconds", 2)));
        _game.BootToHome();

        _game.Press("MainWindow", "VideoButton");
        WaitReal("the video window", () => SceneManager.FindFirst<LocalVideoWindow>() is not null);
        var video = SceneManager.FindFirst<LocalVideoWindow>()!;
        WaitReal("the end of the video", () => video.Completed);
        // The short limit ties the buzz to the end of the video: it has to be seen while the video
        // window is still open, before the close button is pressed.
        _game.WaitFor("the reward's buzz", () => VibrateManger.Get().vibrating
            && _game.Part<Text>("MainWindow", "RewardText").text.EndsWith(" ≋", StringComparison.Ordinal), 0.5f);
        _game.Press(video.closeButton!.SceneObject.RectTransform!);

        _game.WaitFor("the video window to close", () => SceneManager.FindFirst<LocalVideoWindow>() is null);
        var reward = _game.Part<Text>("MainWindow", "RewardText");
        Assert.Contains("10 金币", reward.text);
        // The reward buzzes three times a quarter of a second, and the line shows it while it lasts.
        _game.WaitFor("the buzz to end", () => !VibrateManger.Get().vibrating && !reward.text.EndsWith(" ≋", StringComparison.Ordinal), 3f);
        // Only the buzz mark goes away; the amount stays in the line.
        Assert.Contains("10 金币", reward.text);
        Assert.Contains(_game.Log, l => l.EndsWith("rewardVideoAd close", StringComparison.Ordinal));

        var calls = AnalyticsCalls();
        // The bare name is enough here, whatever the argument; the entries below also check the
        // first argument.
        Assert.Contains("SetProfile", calls);
        Assert.Contains("OnMissionCompleted login", calls);
        Assert.Contains("OnReward 10", calls);
        Assert.Contains("OnMissionCompleted watch_video", calls);
    }

    [Fact]
    public void When_every_load_fails_the_button_tells_the_player_and_no_video_shows()
    {
        _game = new GameDriver(PackageWith(("adLoadDelayMs", 0), ("adFailLoads", true)));
        _game.BootToHome();

        _game.Press("MainWindow", "VideoButton");
        // The wide limit leaves room for the loads to fail before the line appears.
        _game.WaitFor("the failure line", () => _game.Part<Text>("MainWindow", "RewardText").text.StartsWith("视频暂时无法播放", StringComparison.Ordinal), 60f);

        Assert.Null(SceneManager.FindFirst<LocalVideoWindow>());
        Assert.Contains(_game.Log, l => l.Contains("OnRewardError: ", StringComparison.Ordinal));
        // The file must exist even in this run, because ReadAllLines throws when it is missing.
        Assert.DoesNotContain("OnReward 10", AnalyticsCalls());
    }

    /// <summary>The stand-in's loads take real time on a worker thread: frames with real time between them.</summary>
    private void WaitReal(string what, Func<bool> condition)
    {
        // Measures wall-clock time, not game time, and gives up after 30 seconds with the last 20
        // log lines. A condition that already holds returns without stepping a frame; otherwise
        // the 2 ms sleep gives the worker time between frames.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "gave up waiting for " + what + "\n" + string.Join("\n", _game!.Log.TakeLast(20)));
            _game!.Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>Each call of the analytics file as its name followed by its first argument's value, and the bare name.</summary>
    private List<string> AnalyticsCalls()
    {
        var path = Path.Combine(_game!.DataFolder, "analytics", "events.jsonl");
        var calls = new List<string>();
        foreach (var line in File.ReadAllLines(path))
        {
            // Each line has to be a JSON object of its own; a blank line would make Parse throw.
            var node = JsonNode.Parse(line)!;
            var call = (string)node["call"]!;
            calls.Add(call);
            var args = node["args"]!.AsObject();
            // A call OnReward whose first argument is 10 yields "OnReward" and "OnReward 10"; a
            // call without arguments yields just its name. First follows the order in the file.
            if (args.Count > 0)
                calls.Add(call + " " + args.First().Value);
        }
        return calls;
    }

    /// <summary>A copy of the packed sample with some advertising settings changed, logging in to the run's game server.</summary>
    private string PackageWith(params (string Key, object Value)[] settings)
    {
        // The settings are changed in a copy, so the sample that other tests pack stays as it is.
        var source = Path.Combine(_work, "source");
        CopyFolder(GameDriver.SampleSource, source);
        var path = Path.Combine(source, "settings.json");
        var json = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // Replaces or adds just the given keys. The values are objects because the settings mix
        // numbers, such as 300, with booleans.
        foreach (var (key, value) in settings)
            json[key] = JsonValue.Create(value);
        File.WriteAllText(path, json.ToJsonString());
        var package = GameDriver.Pack(source, Path.Combine(_work, "package"));
        // Works on the packed result, so it has to follow Pack and precede the boot.
        GameDriver.SampleGameServer.ServePackage(package);
        return package;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        // Makes sure the target exists even when the source has no subfolders; it does nothing if
        // the loop already created it.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
