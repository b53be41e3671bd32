/*
 * Follows a version check from seeding to its outcome. Each test lays out a package, sometimes a
 * local update folder, and a server folder, then runs Check and compares the outcome, the local
 * files and the requests made. Seeding copies the package's version.txt and FilesInfo.txt into the
 * update folder when that is empty or older, and it has to be finished before the first request.
 * OnServerLog records at each request whether that was so. The server's version then decides
 * whether the file list is fetched too.
 */
using Vessa;

namespace ZephraEngine.Tests.Update;

/// <summary>Seeding the update folder and the version check, against the dev server on loopback.</summary>
public sealed class UpdateCheckTests : UpdateTest
{
    private readonly List<bool> _seededWhenAsked = [];
    private readonly List<string> _serverLines = [];

    /// <summary>
    /// Called for each line the server logs, which puts the look at the disk at the moment of the
    /// request rather than after the check. The one lock guards both lists.
    /// </summary>
    protected override void OnServerLog(string line)
    {
        lock (_seededWhenAsked)
        {
            _seededWhenAsked.Add(File.Exists(Local("version.txt")) && File.Exists(Local("FilesInfo.txt")));
            _serverLines.Add(line);
        }
    }

    [Fact]
    public void First_start_copies_the_package_version_and_list_before_the_server_is_asked()
    {
        WritePackage("1.1.1", ("a.bundle", "A1"));
        WriteServer("1.1.1", ("a.bundle", "A1"));

        var outcome = Check();

        Assert.Equal(VersionType.EqualOrLess, outcome.Result);
        // The manager adds a line break when it stores the version, so two breaks mark a file it
        // wrote; the one WriteLocal makes has a single break.
        Assert.Equal("1.1.1\n\n", ReadLocal("version.txt"));
        Assert.Equal(File.ReadAllText(Path.Combine(Package, "FilesInfo.txt")), ReadLocal("FilesInfo.txt"));
        Assert.Equal(["version.txt"], FilesRequested());
        // A single true: one request was made, and both seeded files were already there.
        lock (_seededWhenAsked)
            Assert.Equal([true], _seededWhenAsked);
        Assert.Equal("1.1.1\n\n", AppConfig.VERSION);
        // Not newer: the local list is what the manager holds.
        Assert.Equal(["a.bundle"], Manager.FileDic.Keys);
        Assert.Contains("[Download] sever version :  1.1.1\n  cur version :  1.1.1\n\n", Logged);
    }

    [Fact]
    public void A_newer_package_overwrites_the_local_version_and_list_but_not_the_downloaded_files()
    {
        WritePackage("1.2.0", ("a.bundle", "A-package"), ("b.bundle", "B-package"));
        // The local state is older than the package (1.1.5 against 1.2.0) but holds a downloaded
        // copy of a.bundle that differs from the packaged one.
        WriteLocal("1.1.5", Line("a.bundle", "1", "A-downloaded"));
        Write(Local("a.bundle"), "A-downloaded");
        // The server is ahead of the package in the last number only, which makes it an online
        // update. Its a.bundle equals the downloaded copy, not the packaged one.
        WriteServer("1.2.1", ("a.bundle", "A-downloaded"), ("b.bundle", "B-package"));

        var outcome = Check();

        Assert.Equal(VersionType.UpdateOnLine, outcome.Result);
        Assert.Contains("[DownMananger] curVersion: 1.1.5\n  resVersion: 1.2.0\n", Logged);
        Assert.Equal("1.2.0\n\n", ReadLocal("version.txt"));
        // The downloaded copy still matches the server: kept, and marked as the copy to read.
        Assert.Equal("A-downloaded", ReadLocal("a.bundle"));
        // After seeding, the list carries the package's checksum for a.bundle, so the mark 1 has
        // to come from finding the matching file on disk. b.bundle matches the package and stays
        // at 0.
        Assert.Equal("1", Manager.GetFileData("a.bundle").isUpdateFile);
        Assert.Equal("0", Manager.GetFileData("b.bundle").isUpdateFile);
        var progress = Download(outcome);
        // Nothing is left to fetch, so the final report is the only one.
        Assert.Equal([(1f, "正在进入游戏...")], progress);
        Assert.Equal(["version.txt", "FilesInfo.txt"], FilesRequested());
    }

    [Fact]
    public void An_older_package_leaves_the_update_folder_alone()
    {
        WritePackage("1.1.1", ("a.bundle", "A1"));
        WriteLocal("1.1.4", Line("a.bundle", "1", "A4"));
        Write(Local("a.bundle"), "A4");
        WriteServer("1.1.4", ("a.bundle", "A4"));

        Assert.Equal(VersionType.EqualOrLess, Check().Result);

        // Still the single line break of WriteLocal: the file was not written again.
        Assert.Equal("1.1.4\n", ReadLocal("version.txt"));
        Assert.Equal(Line("a.bundle", "1", "A4"), ReadLocal("FilesInfo.txt"));
    }

    /// <summary>
    /// All cases are measured against 1.1.1. A higher first or second number needs the app store,
    /// 1.1.0 is lower and changes nothing, and 1.1 has two numbers instead of three and cannot be
    /// compared.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", VersionType.UpdateFormAppStore)]
    [InlineData("2.0.0", VersionType.UpdateFormAppStore)]
    [InlineData("1.1.0", VersionType.EqualOrLess)]
    [InlineData("1.1", VersionType.ErrorLen)]
    public void The_servers_version_decides_the_outcome_and_only_an_online_update_fetches_the_list(string server, VersionType expected)
    {
        WritePackage("1.1.1", ("a.bundle", "A1"));
        WriteServer(server, ("a.bundle", "A2"));

        Assert.Equal(expected, Check().Result);

        Assert.Equal(["version.txt"], FilesRequested());
        Assert.Equal("1.1.1\n\n", ReadLocal("version.txt"));
    }

    [Fact]
    public void Without_isUpdate_the_server_is_not_asked()
    {
        WritePackage("1.1.1", ("a.bundle", "A1"));
        // The server does have a newer version, so a check that asked would answer UpdateOnLine.
        WriteServer("1.1.2", ("a.bundle", "A2"));

        Assert.Equal(VersionType.EqualOrLess, Check(isUpdate: false).Result);

        Assert.Empty(Http.Requests);
        Assert.Equal("1.1.1\n\n", ReadLocal("version.txt"));
    }

    [Fact]
    public void CheckNeedUpdate_reports_an_online_update_without_asking_for_the_list()
    {
        WritePackage("1.1.1", ("a.bundle", "A1"));
        WriteServer("1.1.1", ("a.bundle", "A1"));
        // Seeds the update folder and makes the first of the two version.txt requests counted at
        // the end.
        Check();
        WriteServer("1.1.2", ("a.bundle", "A2"));
        VersionType? answer = null;

        Manager.CheckNeedUpdate(v => answer = v);
        StepUntil(() => answer is not null);

        Assert.Equal(VersionType.UpdateOnLine, answer);
        Assert.Equal(["version.txt", "version.txt"], FilesRequested());
    }

    [Fact]
    public void A_failed_version_request_reports_the_failure_and_not_the_check()
    {
        // No server files are written, so the request for version.txt is the one that fails.
        WritePackage("1.1.1", ("a.bundle", "A1"));

        var outcome = Check();

        Assert.Null(outcome.Result);
        Assert.Equal("OnUpdateFailed", outcome.Failure);
        Assert.Contains("[DownLoad] load Failed!", Logged);
        Assert.Equal("1.1.1\n\n", ReadLocal("version.txt"));
    }

    [Fact]
    public void A_failed_list_request_writes_nothing()
    {
        WritePackage("1.1.1", ("a.bundle", "A1"));
        // Only the version is put on the server, so the check gets as far as the list and fails
        // there.
        Write(Path.Combine(ServerFolder, "version.txt"), "1.1.2\n");

        var outcome = Check();

        Assert.Null(outcome.Result);
        Assert.Equal("OnUpdateFailed", outcome.Failure);
        Assert.Equal(["version.txt", "FilesInfo.txt"], FilesRequested());
        // Version and list have to stay a pair: a stored 1.1.2 beside the old list would make the
        // next check see nothing to update.
        Assert.Equal("1.1.1\n\n", ReadLocal("version.txt"));
        Assert.Equal(File.ReadAllText(Path.Combine(Package, "FilesInfo.txt")), ReadLocal("FilesInfo.txt"));
    }

    [Fact]
    public void The_check_logs_its_folder_and_asks_urls_with_a_cache_stamp()
    {
        WritePackage("1.1.1", ("a.bundle", "A1"));
        // A newer version is needed here, because only then does the check make its second
        // request.
        WriteServer("1.1.2", ("a.bundle", "A1"));
        using var capture = new Log.ConsoleCapture();

        Check();

        Assert.Contains(capture.Lines, l => l.Channel == ConsoleChannel.Plain && l.Line == Utilities.ToUNIXStyle(Application.PersistentDataPath) + "/avg/");
        Assert.Equal(Http.ContentServerUrl + "1.0.0/Android/", DownManager.CDN_URL);
        // What follows the prefix must parse as a whole number, so its value need not be known.
        Assert.Contains(capture.Lines, l => l.Channel == ConsoleChannel.Error && l.Line.StartsWith("[DownManager] Check Updata", StringComparison.Ordinal)
            && long.TryParse(l.Line["[DownManager] Check Updata".Length..], out _));
        lock (_seededWhenAsked)
        {
            Assert.Equal(2, _serverLines.Count);
            // A line without a stamp gives an empty group instead of an exception, and the length
            // check below then fails.
            var stamps = _serverLines.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"\?v=(\d{14}) ").Groups[1].Value).ToList();
            Assert.All(stamps, s => Assert.Equal(14, s.Length));
            // Both requests of one check carry the same stamp, so it is made once per check and
            // not per request.
            Assert.Equal(stamps[0], stamps[1]);
            Assert.StartsWith("GET /px9/1.0.0/Android/version.txt?v=", _serverLines[0]);
            Assert.StartsWith("GET /px9/1.0.0/Android/FilesInfo.txt?v=", _serverLines[1]);
        }
    }

    [Theory]
    [InlineData(AppPlatform.Android, true)]
    [InlineData(AppPlatform.IPhone, true)]
    [InlineData(AppPlatform.Linux, false)]
    public void Seeding_copies_the_message_schema_where_the_platform_reads_it_from_the_update_folder(AppPlatform platform, bool copied)
    {
        Application.Platform = platform;
        WritePackage("1.1.1", ("a.bundle", "A1"));
        Write(Path.Combine(Package, "proto.pb"), "schema");

        Assert.Equal(VersionType.EqualOrLess, Check(isUpdate: false).Result);

        Assert.Equal("1.1.1\n\n", ReadLocal("version.txt"));
        Assert.Equal(File.ReadAllText(Path.Combine(Package, "FilesInfo.txt")), ReadLocal("FilesInfo.txt"));
        // A null here means that the file is absent, which is what ReadLocal has to return on
        // Linux.
        Assert.Equal(copied ? "schema" : null, ReadLocal("proto.pb"));
        // Android and iPhone both copy the schema, but only Android logs it.
        Assert.Equal(platform == AppPlatform.Android, Logged.Contains("Have proto file"));
    }
}
