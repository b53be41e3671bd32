using Vessa;
using Zephra.DevServer;

namespace ZephraEngine.Tests.Update;

/// <summary>
/// An update is all or nothing: a declined or failed one leaves the installed version as it was, a commit
/// cut short is finished by the next start, and a retry downloads only what isn't staged yet.
/// </summary>
public sealed class UpdateTransactionTests : UpdateTest
{
    private static readonly (string, string)[] Files112 =
        [("lua.bundle", "lua-2"), ("ui/login.bundle", "login-2"), ("same.bundle", "same"), ("old.bundle", "old-2")];

    private static readonly (string, string)[] Files113 =
        [("lua.bundle", "lua-3"), ("ui/login.bundle", "login-3"), ("same.bundle", "same"), ("new.bundle", "new-3")];

    private static readonly Dictionary<string, string> Downloaded112 = new()
    {
        ["lua.bundle"] = "lua-2",
        ["ui/login.bundle"] = "login-2",
        ["old.bundle"] = "old-2",
    };

    private static readonly Dictionary<string, string> Downloaded113 = new()
    {
        ["lua.bundle"] = "lua-3",
        ["ui/login.bundle"] = "login-3",
        ["new.bundle"] = "new-3",
    };

    /// <summary>1.1.1 in the package; 1.1.2 downloaded and installed; then a restart.</summary>
    private void Install112()
    {
        WritePackage("1.1.1", ("lua.bundle", "lua-1"), ("ui/login.bundle", "login-1"), ("same.bundle", "same"));
        WriteServer("1.1.2", Files112);
        var outcome = Check();
        Download(outcome);
        Assert.Null(outcome.Failure);
        AssertInstalled("1.1.2", Downloaded112);
        Restart();
    }

    private void Offer113()
    {
        WriteServer("1.1.3", Files113);
        File.Delete(Path.Combine(ServerFolder, "old.bundle"));
    }

    /// <summary>A start against a server that went back to 1.1.2: nothing to do, and the installed files are the ones read.</summary>
    private void AssertStartAgainstOldServerRuns112()
    {
        Restart();
        WriteServer("1.1.2", Files112);
        Assert.Equal(VersionType.EqualOrLess, Check().Result);
        AssertInstalled("1.1.2", Downloaded112);
        Assert.Equal("1.1.2\n\n", AppConfig.VERSION);
        foreach (var name in Downloaded112.Keys)
            Assert.Equal(Utilities.ToUNIXStyle(Application.PersistentDataPath) + "/avg/" + name, DownManager.FixPath(Path.Combine(Package, AssetSystem.RuntimeFolderName, name)));
    }

    [Fact]
    public void A_declined_update_changes_nothing_installed()
    {
        Install112();
        Offer113();

        Assert.Equal(VersionType.UpdateOnLine, Check().Result);
        // The player cancels: the app quits here.

        AssertInstalled("1.1.2", Downloaded112);
        AssertStartAgainstOldServerRuns112();
    }

    public static TheoryData<string> FailingFiles => ["404", "checksum", "truncated"];

    [Theory]
    [MemberData(nameof(FailingFiles))]
    public void A_failing_file_keeps_the_installed_version_and_the_retry_fetches_only_what_is_missing(string failure)
    {
        Install112();
        Offer113();
        var big = new string('n', 300_000);
        WriteServer("1.1.3", [.. Files113.Where(f => f.Item1 != "new.bundle"), ("new.bundle", big)]);
        File.Delete(Path.Combine(ServerFolder, "old.bundle"));
        var served = Path.Combine(ServerFolder, "new.bundle");
        switch (failure)
        {
            case "404":
                File.Move(served, served + ".away");
                break;
            case "checksum":
                File.Move(served, served + ".away");
                File.WriteAllText(served, "tampered");
                break;
            case "truncated":
                Http.DropConnection(new DropRule("new.bundle", 100_000));
                break;
        }

        var first = Check();
        Download(first);

        Assert.Equal("OnUpdateFailed", first.Failure);
        AssertInstalled("1.1.2", Downloaded112);
        AssertStartAgainstOldServerRuns112();

        // The server is mended and offers 1.1.3 again: what was verified before isn't fetched again.
        Restart();
        WriteServer("1.1.3", [.. Files113.Where(f => f.Item1 != "new.bundle"), ("new.bundle", big)]);
        File.Delete(Path.Combine(ServerFolder, "old.bundle"));
        var before = FilesRequested().Count;
        var second = Check();
        Download(second);

        Assert.Null(second.Failure);
        Assert.Equal(["version.txt", "FilesInfo.txt", "new.bundle"], FilesRequested().Skip(before));
        AssertInstalled("1.1.3", new Dictionary<string, string>(Downloaded113) { ["new.bundle"] = big });
        Assert.Equal("1.1.3\n", AppConfig.VERSION);
        // The file only 1.1.2 used is gone; nothing is left staged.
        Assert.False(File.Exists(Local("old.bundle")));
        Assert.False(Directory.Exists(Local(".staging")));
    }

    [Fact]
    public void A_commit_cut_short_is_finished_by_the_next_start_even_without_the_server()
    {
        Install112();
        Offer113();
        var outcome = Check();
        // The stored list can't be replaced: the commit stops after the files have moved.
        Directory.CreateDirectory(Local("FilesInfo.txt.tmp"));

        Download(outcome);

        Assert.Equal("OnUpdateFailed", outcome.Failure);
        Assert.Contains(Logged, l => l.StartsWith("[DownManager] update failed:", StringComparison.Ordinal));

        Restart();
        Directory.Delete(Local("FilesInfo.txt.tmp"));
        Assert.Equal(VersionType.EqualOrLess, Check(isUpdate: false).Result);

        AssertInstalled("1.1.3", Downloaded113);
        Assert.Equal("1.1.3\n\n", AppConfig.VERSION);
        Assert.False(File.Exists(Local("old.bundle")));
        Assert.Equal(Utilities.ToUNIXStyle(Application.PersistentDataPath) + "/avg/new.bundle", DownManager.FixPath(Path.Combine(Package, AssetSystem.RuntimeFolderName, "new.bundle")));
    }

    [Fact]
    public void When_the_new_list_cannot_be_staged_the_installed_version_stays_and_runs()
    {
        Install112();
        Offer113();
        var outcome = Check();
        Directory.CreateDirectory(Local(".staging/FilesInfo.txt.tmp"));

        var progress = Download(outcome);

        // Nothing was installed, and the boot goes on with what is.
        Assert.Equal(1f, progress[^1].Value);
        Assert.Null(outcome.Failure);
        AssertInstalled("1.1.2", Downloaded112);
        Assert.Equal("1.1.2\n\n", AppConfig.VERSION);
        Assert.Equal(Utilities.ToUNIXStyle(Application.PersistentDataPath) + "/avg/lua.bundle", DownManager.FixPath(Path.Combine(Package, AssetSystem.RuntimeFolderName, "lua.bundle")));
        Assert.Contains(Logged, l => l.StartsWith("[DownManager] the new file list can't be staged", StringComparison.Ordinal));
    }
}
