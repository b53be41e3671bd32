/*
 * Holds the update to its checksums from three sides: a list line with a malformed MD5, a
 * downloaded file that has vanished from disk, and a request for a file that is not in the list.
 * Each test installs or seeds a state, changes the server or the disk, and then looks at the
 * requests made and at the path DownManager.FixPath gives for a runtime file.
 */
using Vessa;

namespace ZephraEngine.Tests.Update;

/// <summary>No file is trusted without its checksum: a list line without a proper MD5 is refused, and a file counts as present only when it is there and matches.</summary>
public sealed class UpdateChecksumTests : UpdateTest
{
    private string RuntimeFile(string name) => Path.Combine(Package, AssetSystem.RuntimeFolderName, name);

    private string UpdateCopy(string name) => Utilities.ToUNIXStyle(Application.PersistentDataPath) + "/avg/" + name;

    /// <summary>
    /// One case for each way to be wrong: empty, far too short, one digit short, one too many, the
    /// right length with a letter outside a to f, and 32 characters of which the first is a space.
    /// </summary>
    public static TheoryData<string> BadChecksums =>
    [
        "",
        "abc",
        new string('a', 31),
        new string('a', 33),
        new string('g', 32),
        " " + new string('a', 31),
    ];

    [Theory]
    [MemberData(nameof(BadChecksums))]
    public void A_list_line_without_a_32_digit_hexadecimal_md5_fails_the_check_and_nothing_is_fetched(string md5)
    {
        WritePackage("1.1.1", ("a.bundle", "a-1"));
        Check(isUpdate: false);
        WriteServer("1.1.2", ("a.bundle", "a-2"));
        // The bad line follows a valid, changed entry, so the test also shows that one bad line
        // refuses the whole list and a.bundle is not fetched either.
        File.AppendAllText(Path.Combine(ServerFolder, "FilesInfo.txt"), "missing.bundle\t0\t" + md5 + "\t5\n");

        var outcome = Check();
        // Should the check accept the list, the download runs as well, so that a wrongly fetched
        // file would show up in the requests.
        if (outcome.Result is not null)
            Download(outcome);

        Assert.Null(outcome.Result);
        Assert.Equal("OnUpdateFailed", outcome.Failure);
        Assert.Contains("[DownManager] file list entry has no valid MD5: missing.bundle", Logged);
        Assert.Equal(["version.txt", "FilesInfo.txt"], FilesRequested());
        Assert.Equal("", DownManager.FixPath(RuntimeFile("missing.bundle")));
        Assert.Equal("1.1.1", Installed().Version);
    }

    [Fact]
    public void A_downloaded_file_gone_from_disk_is_downloaded_again_though_its_checksum_did_not_change()
    {
        WritePackage("1.1.1", ("a.bundle", "a-1"), ("b.bundle", "b-1"));
        WriteServer("1.1.2", ("a.bundle", "a-2"), ("b.bundle", "b-1"));
        Download(Check());
        Restart();
        // The stored list still has the checksum of a-2 for this file, so comparing the lists
        // alone would find it unchanged.
        File.Delete(Local("a.bundle"));
        // The next version leaves a.bundle as it was.
        WriteServer("1.1.3", ("a.bundle", "a-2"), ("b.bundle", "b-3"));

        var outcome = Check();
        Download(outcome);

        Assert.Null(outcome.Failure);
        Assert.Contains("a.bundle", FilesRequested());
        Assert.Equal("a-2", ReadLocal("a.bundle"));
        // The runtime path leads to the update folder again only because the file is back.
        Assert.Equal(UpdateCopy("a.bundle"), DownManager.FixPath(RuntimeFile("a.bundle")));
        Assert.Equal("1.1.3", Installed().Version);
    }

    [Fact]
    public void A_file_the_server_did_not_list_is_never_downloaded()
    {
        WritePackage("1.1.1", ("a.bundle", "a-1"));
        WriteServer("1.1.2", ("a.bundle", "a-2"));
        Write(Path.Combine(ServerFolder, "unlisted.bundle"), "whatever");
        var outcome = Check();
        var done = false;

        // Goes past the check and asks the manager for the file directly; the server has it, so
        // only the list can be the reason for refusing.
        Manager.DownResMulti(["unlisted.bundle"], () => done = true);
        // Waits for either ending, so a download that wrongly succeeds fails the assertions below
        // instead of running into a timeout.
        StepUntil(() => outcome.Failure is not null || done);

        Assert.Equal("OnUpdateFailed", outcome.Failure);
        Assert.DoesNotContain("unlisted.bundle", FilesRequested());
        Assert.False(File.Exists(Local("unlisted.bundle")));
        Assert.Contains("[DownManager] not in the file list: unlisted.bundle", Logged);
    }
}
