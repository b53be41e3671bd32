/*
 * Covers the way from a fetched file list to an installed update. Check merges the server's list
 * with the local one and marks each entry: 0 for the package's copy, 1 for a downloaded one, 2 for
 * a right file found on disk. Download then fetches the changed files into the staging folder, and
 * only when all have arrived with their checksums do they move into place and the version and list
 * get stored. A failure leaves the installed state as it was and keeps the files already staged
 * for the next run.
 */
using Vessa;
using Zephra.DevServer;

namespace ZephraEngine.Tests.Update;

/// <summary>Merging the lists, downloading the changed files and storing the new state, against the dev server.</summary>
public sealed class UpdateDownloadTests : UpdateTest
{
    private const string Unchanged = "unchanged";

    /// <summary>
    /// Leaves the update folder seeded with version and list 1.1.1 and no bundles in it; the
    /// callers then put 1.1.2 on the server.
    /// </summary>
    private void PackageAndLocal112()
    {
        WritePackage("1.1.1", ("lua.bundle", "lua-1"), ("ui/login.bundle", "login-1"), ("same.bundle", Unchanged), ("gone.bundle", "gone"));
        Check(isUpdate: false);
    }

    [Fact]
    public void Only_changed_files_are_downloaded_with_progress_then_the_new_state_is_stored()
    {
        PackageAndLocal112();
        // Against the package, lua and login changed and new.bundle was added, which makes three
        // downloads. same.bundle keeps its checksum, and gone.bundle is no longer listed.
        WriteServer("1.1.2", ("lua.bundle", "lua-2"), ("same.bundle", Unchanged), ("ui/login.bundle", "login-2"), ("new.bundle", "new-2"));

        var outcome = Check();
        Assert.Equal(VersionType.UpdateOnLine, outcome.Result);
        var progress = Download(outcome);

        Assert.Null(outcome.Failure);
        Assert.Contains("[DownManager] StartLoad 3", Console.Texts);
        // Progress is the number of finished files over the number of files plus one: 0/4, 1/4 and
        // 2/4 as each of the three starts. The full 1 comes only with the last step.
        Assert.Equal([(0f, "正在下载文件..."), (0.25f, "正在下载文件..."), (0.5f, "正在下载文件..."), (1f, "正在进入游戏...")], progress);
        Assert.Equal(["version.txt", "FilesInfo.txt", "lua.bundle", "ui/login.bundle", "new.bundle"], FilesRequested());
        Assert.Equal("lua-2", ReadLocal("lua.bundle"));
        Assert.Equal("login-2", ReadLocal("ui/login.bundle"));
        Assert.Equal("new-2", ReadLocal("new.bundle"));
        // An unchanged file is not copied over; it goes on being read from the package, hence its
        // mark 0 below.
        Assert.False(File.Exists(Local("same.bundle")));
        Assert.Equal("1.1.2\n\n", ReadLocal("version.txt"));
        // The version in memory keeps the server's single line break, while the stored file gets
        // one more.
        Assert.Equal("1.1.2\n", AppConfig.VERSION);
        // Server order; the entry only the local list had is left out; one more line break at the end.
        Assert.Equal(
            Line("lua.bundle", "1", "lua-2") + Line("same.bundle", "0", Unchanged) + Line("ui/login.bundle", "1", "login-2") + Line("new.bundle", "1", "new-2") + "\n",
            ReadLocal("FilesInfo.txt"));
        Assert.Empty(Directory.GetFiles(UpdateFolder, "*" + ThreadManager.PartialSuffix, SearchOption.AllDirectories));
        Assert.Empty(Directory.GetFiles(UpdateFolder, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void The_download_logs_each_step()
    {
        PackageAndLocal112();
        WriteServer("1.1.2", ("lua.bundle", "lua-2"));
        var outcome = Check();

        Download(outcome);

        var path = Utilities.ToUNIXStyle(Application.PersistentDataPath) + "/avg/lua.bundle";
        // Downloads land in the staging folder first.
        var staged = Utilities.ToUNIXStyle(Application.PersistentDataPath) + "/avg/.staging/files/lua.bundle";
        var errors = Console.Lines.Where(l => l.Channel == ConsoleChannel.Error).Select(l => l.Line).ToList();
        Assert.Contains("[DownManager] StartLoad 1", errors);
        Assert.Contains(DownManager.CDN_URL + "lua.bundle", errors);
        // The worker is given the staging path, so its own messages name that and not the final
        // place.
        Assert.Contains("OnDownloadFile" + DownManager.CDN_URL + "lua.bundle" + staged, errors);
        Assert.Contains(Console.Lines, l => l.Channel == ConsoleChannel.Plain && l.Line == "OnDownloadFile Complete" + staged);
        // The manager's message names the final path, unlike those of the worker.
        Assert.Contains("[download]file: " + path, Logged);
        Assert.Contains(Logged, l => l.StartsWith("耗时： ", StringComparison.Ordinal) && l.EndsWith("   " + staged, StringComparison.Ordinal));
        Assert.Contains("[DownLoad] load complete!", Logged);
    }

    [Fact]
    public void A_check_that_finds_nothing_changed_still_offers_the_update_and_stores_the_version_at_once()
    {
        PackageAndLocal112();
        // lua.bundle and same.bundle keep their checksums and the other two entries are gone, so
        // only the version number differs.
        WriteServer("1.1.2", ("lua.bundle", "lua-1"), ("same.bundle", Unchanged));

        var outcome = Check();
        Assert.Equal(VersionType.UpdateOnLine, outcome.Result);
        var progress = Download(outcome);

        // With no files to fetch, the routine goes straight to its last step and still stores the
        // version.
        Assert.Equal([(1f, "正在进入游戏...")], progress);
        Assert.Equal(["version.txt", "FilesInfo.txt"], FilesRequested());
        Assert.Equal("1.1.2\n\n", ReadLocal("version.txt"));
        Assert.Contains("[DownManager] StartLoad 0", Console.Texts);
    }

    [Fact]
    public void Same_local_checksum_is_never_downloaded_and_a_right_file_on_disk_is_marked_2()
    {
        WritePackage("1.1.1", ("kept.bundle", "kept"));
        Check(isUpdate: false);
        // Not in the local list but already downloaded with the server's checksum.
        Write(Local("found.bundle"), "found");
        WriteServer("1.1.2", ("kept.bundle", "kept"), ("found.bundle", "found"));

        var outcome = Check();
        var progress = Download(outcome);

        Assert.Equal([(1f, "正在进入游戏...")], progress);
        Assert.Equal(["version.txt", "FilesInfo.txt"], FilesRequested());
        Assert.False(File.Exists(Local("kept.bundle")));
        // kept.bundle is served by the package and has mark 0; found.bundle was verified on disk
        // and gets 2, not the 1 of a file downloaded in this update.
        Assert.Equal(Line("kept.bundle", "0", "kept") + Line("found.bundle", "2", "found") + "\n", ReadLocal("FilesInfo.txt"));
    }

    [Fact]
    public void A_stale_file_on_disk_stays_until_the_new_copy_replaces_it()
    {
        WritePackage("1.1.1", ("a.bundle", "a-1"));
        Check(isUpdate: false);
        Write(Local("a.bundle"), "stale bytes");
        WriteServer("1.1.2", ("a.bundle", "a-2"));

        var outcome = Check();
        // Looked at between check and download: the check may find the file wrong but must not
        // delete it, or a failed download would leave nothing in its place.
        Assert.Equal("stale bytes", ReadLocal("a.bundle"));
        Download(outcome);

        Assert.Equal("a-2", ReadLocal("a.bundle"));
    }

    [Fact]
    public void A_file_that_arrives_with_another_checksum_is_an_update_error_and_never_takes_its_place()
    {
        PackageAndLocal112();
        WriteServer("1.1.2", ("lua.bundle", "lua-2"), ("ui/login.bundle", "login-2"));
        // The file served has the listed size but not the listed checksum.
        Write(Path.Combine(ServerFolder, "ui", "login.bundle"), "login-X");

        var outcome = Check();
        var progress = Download(outcome);

        Assert.Equal("OnUpdateFailed", outcome.Failure);
        // A report of 1 means that the game is about to be entered, so it must not come after a
        // failure.
        Assert.DoesNotContain(progress, p => p.Value >= 1f);
        Assert.Contains("更新错误： " + Utilities.ToUNIXStyle(Application.PersistentDataPath) + "/avg/.staging/files/ui/login.bundle", Logged);
        Assert.Contains(Console.Lines, l => l.Channel == ConsoleChannel.Error && l.Line.StartsWith("OnDownloadFile Error:MD5 of ", StringComparison.Ordinal));
        Assert.Contains(LogFileText().Split('\n'), l => l.Contains("[ThreadManager] download of ") && l.Contains(" failed: MD5 of "));
        Assert.False(File.Exists(Local("ui/login.bundle")));
        Assert.Empty(Directory.GetFiles(UpdateFolder, "*" + ThreadManager.PartialSuffix, SearchOption.AllDirectories));
        // The file that did arrive waits in the staging folder; nothing of it is installed.
        Assert.False(File.Exists(Local("lua.bundle")));
        Assert.Equal("lua-2", ReadLocal(".staging/files/lua.bundle"));
        // Version and list still describe 1.1.1, so the next check offers the update again.
        Assert.Equal("1.1.1\n\n", ReadLocal("version.txt"));
        Assert.Equal(File.ReadAllText(Path.Combine(Package, "FilesInfo.txt")), ReadLocal("FilesInfo.txt"));
    }

    [Fact]
    public void A_connection_dropped_mid_file_fails_and_the_next_run_downloads_only_what_is_missing()
    {
        var big = new string('x', 300_000);
        PackageAndLocal112();
        WriteServer("1.1.2", ("lua.bundle", "lua-2"), ("ui/login.bundle", big), ("new.bundle", "new-2"));
        // The file has 300,000 bytes, so the drop at 100,000 comes after part of it was written.
        // The rule is not taken back before the second run, which is expected to receive the whole
        // file.
        Http.DropConnection(new DropRule("ui/login.bundle", 100_000));

        var first = Check();
        Download(first);

        Assert.Equal("OnUpdateFailed", first.Failure);
        Assert.False(File.Exists(Local("lua.bundle")));
        Assert.False(File.Exists(Local("ui/login.bundle")));
        // Last in the list, so the run ended before its turn.
        Assert.False(File.Exists(Local("new.bundle")));
        Assert.Equal("1.1.1\n\n", ReadLocal("version.txt"));
        Assert.Contains(Console.Lines, l => l.Channel == ConsoleChannel.Error && l.Line.StartsWith("OnDownloadFile Error:", StringComparison.Ordinal));

        // The next start: a fresh manager, as after a restart.
        DownManager.SafeDestroyImmediate();
        // The request record covers the whole test; this count lets the second run be looked at
        // alone.
        var requestsBefore = FilesRequested().Count;
        var second = Check();
        var progress = Download(second);

        Assert.Null(second.Failure);
        // Two files are left, so the steps are 0/3 and 1/3 before the final 1.
        Assert.Equal([(0f, "正在下载文件..."), (1f / 3, "正在下载文件..."), (1f, "正在进入游戏...")], progress);
        Assert.Equal(["version.txt", "FilesInfo.txt", "ui/login.bundle", "new.bundle"], FilesRequested().Skip(requestsBefore));
        Assert.Equal(big, ReadLocal("ui/login.bundle"));
        // The file that came in the failed run was kept in the staging folder and is installed with the rest.
        Assert.Equal("lua-2", ReadLocal("lua.bundle"));
        // Marked as downloaded although this run did not fetch it: the staged copy from the first
        // run counts.
        Assert.Equal("1", Manager.GetFileData("lua.bundle").isUpdateFile);
        Assert.Equal("1.1.2\n\n", ReadLocal("version.txt"));
    }

    /// <summary>
    /// The ways out of the folder: one level up, up again after entering a subfolder, a backslash
    /// as separator, and an absolute path.
    /// </summary>
    [Theory]
    [InlineData("../outside.bundle")]
    [InlineData("ui/../../outside.bundle")]
    [InlineData("..\\outside.bundle")]
    [InlineData("/tmp/zephra-absolute.bundle")]
    public void A_list_entry_leading_out_of_the_update_folder_fails_the_check_and_writes_nothing(string name)
    {
        PackageAndLocal112();
        // A local file that the update would replace, so that its unchanged content shows the
        // valid entry was not acted on either.
        Write(Local("lua.bundle"), "stale");
        var listBefore = ReadLocal("FilesInfo.txt");
        WriteServer("1.1.2", ("lua.bundle", "lua-2"));
        File.AppendAllText(Path.Combine(ServerFolder, "FilesInfo.txt"), Line(name, "0", "evil"));
        // Taken after the server files are written, and over the whole test folder, because an
        // escaped file would land beside the update folder. It compares names only; the contents
        // are checked separately below.
        var before = Directory.GetFileSystemEntries(Top, "*", SearchOption.AllDirectories).Order().ToList();

        var outcome = Check();

        Assert.Null(outcome.Result);
        Assert.Equal("OnUpdateFailed", outcome.Failure);
        Assert.Contains("[DownManager] file list entry is not a path inside the update folder: " + name, Logged);
        Assert.Equal(before, Directory.GetFileSystemEntries(Top, "*", SearchOption.AllDirectories).Order());
        Assert.Equal("stale", ReadLocal("lua.bundle"));
        Assert.Equal(listBefore, ReadLocal("FilesInfo.txt"));
        // The absolute path lies outside the folder just compared and needs its own check.
        Assert.False(File.Exists("/tmp/zephra-absolute.bundle"));
        Assert.Equal(["version.txt", "FilesInfo.txt"], FilesRequested());
    }
}
