using System.Diagnostics;
using Vessa;
using Vessa.UI;
using Xunit.Abstractions;
using Zephra.EndToEnd.Tests.Support;
using ZephraEngine;
using static Zephra.EndToEnd.Tests.Support.UpdateVersions;

namespace Zephra.EndToEnd.Tests;

/// <summary>
/// 1.1.2 is installed and 1.1.3 offered. However the update ends (killed at any moment, declined, or failing
/// on a file) the update folder holds one whole version, a restart against the same server ends at 1.1.3
/// downloading only what it lacks, and a restart against a server rolled back to the installed version boots
/// that version.
/// </summary>
public sealed class UpdateTransactionTests(UpdateVersions versions, ITestOutputHelper output) : IClassFixture<UpdateVersions>
{
    private const int Kills = 50;

    // Four slices a file, so a file takes four pauses: the whole update lasts about a second.
    private static readonly TimeSpan SlicePause = TimeSpan.FromMilliseconds(40);

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private SlowContentServer Server => versions.Server;

    [Fact]
    public void Killed_at_50_random_moments_the_update_leaves_a_whole_version_that_both_restarts_take_on()
    {
        var window = TimeUpdate();
        var seed = Environment.TickCount;
        var random = new Random(seed);
        var ended = new Dictionary<string, int>();
        for (var i = 0; i < Kills; i++)
        {
            var data = CopyFolder(versions.InstalledData, versions.NewFolder("kill"));
            Server.Root = versions.ServerRoots[Offered];
            Server.SlicePause = SlicePause;
            var delay = TimeSpan.FromMilliseconds(random.NextDouble() * window.TotalMilliseconds);
            using (var run = UpdateStepProcess.Start(data, versions.Package))
            {
                Assert.True(run.WaitForLine("started", Patience), "the update step didn't start:\n" + string.Join("\n", run.Output));
                Thread.Sleep(delay);
                run.Kill();
            }

            var context = $"kill {i} after {delay.TotalMilliseconds:0} ms (seed {seed})";
            var state = AssertWhole(data, context);
            var key = state.Version + (state.Committed ? " committed" : "") + (state.Staged.Count > 0 ? " staged " + state.Staged.Count : "");
            ended[key] = ended.GetValueOrDefault(key) + 1;
            AssertRestarts(data, state, context);
        }
        output.WriteLine($"update window {window.TotalMilliseconds:0} ms; kills ended at: " + string.Join(", ", ended.Select(p => p.Key + " × " + p.Value)));
    }

    public static TheoryData<string> Endings => ["declined", nameof(ServedFailure.NotFound), nameof(ServedFailure.WrongBytes), nameof(ServedFailure.Truncated)];

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_declined_or_failing_update_keeps_the_installed_version_and_both_restarts_take_it_on(string ending)
    {
        var data = CopyFolder(versions.InstalledData, versions.NewFolder(ending));
        Server.Root = versions.ServerRoots[Offered];
        Server.SlicePause = TimeSpan.Zero;
        // The last file to download fails, so the ones before it are staged when the update stops.
        var failing = versions.Changed[^1];
        if (ending != "declined")
            Server.Fail(failing, Enum.Parse<ServedFailure>(ending));
        try
        {
            // In a process of its own: its log file is that run's alone.
            using var run = UpdateStepProcess.Start(data, versions.Package, decline: ending == "declined");
            var exit = run.WaitForExit(Patience);
            var said = string.Join("\n", run.Output);
            Assert.True(run.Output.Contains("offered"), said);
            if (ending == "declined")
            {
                Assert.True(exit == 4 && run.Output.Contains("quit"), said);
            }
            else
            {
                Assert.True(exit == 3 && run.Output.Contains("dialog " + DownLoadUI.FailedMessage), said);
                var log = string.Concat(Directory.GetFiles(Path.Combine(data, "logs")).Select(File.ReadAllText));
                Assert.Contains("[DownLoad] load Failed!", log);
                Assert.Contains("[ThreadManager] download of " + Path.Combine(data, "avg", ".staging", "files", failing) + " failed:", log);
            }
        }
        finally
        {
            Server.ClearFailures();
        }

        var state = AssertWhole(data, ending);
        Assert.Equal(Installed, state.Version);
        Assert.Equal(ending == "declined" ? 0 : versions.Changed.Length - 1, state.Staged.Count);
        AssertRestarts(data, state, ending);
    }

    [Fact]
    public void An_installed_update_boots_without_the_server()
    {
        var data = CopyFolder(versions.InstalledData, versions.NewFolder("offline"));
        Server.Down = true;
        try
        {
            using var game = Start(data);
            AssertBoots(game, Installed);
            Assert.Contains(game.Log, l => l.Contains("获取Config文件失败"));
        }
        finally
        {
            Server.Down = false;
        }
    }

    /// <summary>How long an update from 1.1.2 to 1.1.3 takes against the slow server, from its start to its end.</summary>
    private TimeSpan TimeUpdate()
    {
        var data = CopyFolder(versions.InstalledData, versions.NewFolder("timed"));
        Server.Root = versions.ServerRoots[Offered];
        Server.SlicePause = SlicePause;
        using var run = UpdateStepProcess.Start(data, versions.Package);
        Assert.True(run.WaitForLine("started", Patience));
        var clock = Stopwatch.StartNew();
        Assert.Equal(0, run.WaitForExit(Patience));
        Assert.Contains("done " + Offered, run.Output);
        return clock.Elapsed;
    }

    /// <summary>
    /// Both restarts from the state a stop left: against the server rolled back to the installed version it
    /// boots that version without a download; against the server of 1.1.3 it ends at 1.1.3, fetching only the
    /// files that neither the update folder nor the staging folder holds verified.
    /// </summary>
    private void AssertRestarts(string data, InstallState state, string context)
    {
        Server.SlicePause = TimeSpan.Zero;
        Server.Root = versions.ServerRoots[state.Version];
        Server.ClearRequests();
        using (var game = Start(data))
        {
            AssertBoots(game, state.Version, context);
            Assert.Equal(["version.txt"], Server.Files);
        }

        Server.Root = versions.ServerRoots[Offered];
        Server.ClearRequests();
        using (var game = Start(data))
        {
            if (state.Version == Installed)
            {
                WaitForDialog(game, DownLoadUI.OnlineUpdateMessage);
                game.Press(SceneManager.FindFirst<DownLoadUI>()!.msgBoxSure!.SceneObject.RectTransform!);
            }
            AssertBoots(game, Offered, context);
            string[] expected = state.Version == Installed
                ? ["version.txt", "FilesInfo.txt", .. versions.Changed.Where(n => !state.Staged.Contains(n))]
                : ["version.txt"];
            Assert.True(expected.SequenceEqual(Server.Files), $"{context}: fetched {string.Join(", ", Server.Files)}, expected {string.Join(", ", expected)}");
        }
    }

    /// <summary>A fresh engine on a copy of <paramref name="data"/>'s update folder, booted.</summary>
    private GameDriver Start(string data)
    {
        var game = new GameDriver(versions.Package);
        CopyFolder(Path.Combine(data, "avg"), Path.Combine(game.DataFolder, "avg"));
        Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        game.Boot();
        return game;
    }

    private static void WaitForDialog(GameDriver game, string text)
    {
        game.WaitFor("the dialog " + text, () => SceneManager.FindFirst<DownLoadUI>() is { IsMsgShown: true });
        Assert.Equal(text, SceneManager.FindFirst<DownLoadUI>()!.msgBoxDesc!.text);
    }

    /// <summary>The login window shows <paramref name="version"/>, from the scripts of that version; the update folder is whole.</summary>
    private void AssertBoots(GameDriver game, string version, string context = "")
    {
        game.WaitFor("the login window", () =>
        {
            Assert.False(SceneManager.FindFirst<DownLoadUI>() is { IsMsgShown: true } screen && screen.msgBoxDesc!.text != DownLoadUI.OnlineUpdateMessage,
                $"{context}: the boot stopped at the dialog {SceneManager.FindFirst<DownLoadUI>()?.msgBoxDesc?.text}");
            return WindowManager.GetCurrent() is { } wm && wm.IsOpen("LoginWindow");
        });
        Assert.Contains(version, game.Part<Text>("LoginWindow", "Version").text);
        Assert.EndsWith(Marker(version), game.Part<Text>("LoginWindow", "Channel").text);
        Assert.Equal(version, AssertWhole(game.DataFolder, context).Version);
    }

    /// <summary>
    /// The update folder as a start takes it: the commit staged in ".staging" when there is one, else the
    /// stored version and list. That list must be the one of that version, and every file it marks as
    /// downloaded must be in place with its MD5 (or, while a commit is pending, staged with it).
    /// </summary>
    private InstallState AssertWhole(string data, string context)
    {
        var avg = Path.Combine(data, "avg");
        var staging = Path.Combine(avg, ".staging");
        var committed = File.Exists(Path.Combine(staging, "version.txt"));
        var from = committed ? staging : avg;
        var version = File.ReadAllText(Path.Combine(from, "version.txt")).Trim();
        Assert.True(versions.Lists.ContainsKey(version), $"{context}: version '{version}'");
        var text = File.ReadAllText(Path.Combine(from, "FilesInfo.txt"));
        Assert.Equal(versions.Lists[version], ReadEntries(text).Select(e => KeyValuePair.Create(e.Name, e.Md5)));
        foreach (var (name, flag, md5) in ReadEntries(text))
        {
            if (flag is not ("1" or "2"))
                continue;
            var whole = Matches(Path.Combine(avg, name), md5) || (committed && Matches(Path.Combine(staging, "files", name), md5));
            Assert.True(whole, $"{context}: {name} of {version} is marked as downloaded but isn't there with its MD5");
        }
        var offered = versions.Lists[Offered].ToDictionary(p => p.Key, p => p.Value);
        var staged = versions.Changed.Where(n => Matches(Path.Combine(staging, "files", n), offered[n])).ToHashSet();
        return new InstallState(version, committed, staged);
    }

    private sealed record InstallState(string Version, bool Committed, HashSet<string> Staged);
}
