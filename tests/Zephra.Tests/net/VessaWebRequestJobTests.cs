/*
 * Runs VessaWebRequestJob through the shared queue over its three kinds of fetch: web, package and
 * file. Start merges a job and starts it at once; a file job has already ended when Start returns,
 * while web and package jobs are stepped frame by frame with RunUntilEnded. The tests then compare
 * State, Data and Bundle with what the RequestMode asked for, and look in the recorded log Lines
 * for the job's messages. Which of Data and Bundle is filled depends on the mode and the kind of
 * fetch together.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Vessa;
using Vessa.Tests.Assets;

namespace ZephraEngine.Tests.Net;

public sealed class VessaWebRequestJobTests : WebRequestJobTest
{
    /// <summary>
    /// A bundle with one text asset, built once and served as a file, a web body and a package
    /// entry. Reading that text back proves the bundle was really opened.
    /// </summary>
    private static readonly byte[] s_bundle = BundleWriter.ToBytes([KeyValuePair.Create("Assets/Data/a.txt", TestFiles.Utf8("in the bundle"))]);

    [Fact]
    public void The_url_picks_the_fetch_web_for_http_in_any_case_package_for_other_schemes_file_for_paths()
    {
        // Nothing listens on this port, so the web fetch fails without needing a server.
        var port = ClosedPort();
        var heard = new List<string>();
        var web = Start($"HTTPS://127.0.0.1:{port}/a.bundle", RequestMode.Auto, heard);
        var package = Start("jar:file:///app.apk!/assets/a.bundle", RequestMode.Auto, heard);
        var file = Start(Path.Combine(DataFolder, "missing.bundle"), RequestMode.Auto, heard);

        RunUntilEnded(web);
        RunUntilEnded(package);
        RunUntilEnded(file);

        // All three fail, so the state doesn't show which fetch was picked. The log does: "URL"
        // comes from the web fetch, "download" from the package fetch and "File is missing" from
        // the file fetch.
        Assert.Equal(["ResultFailure", "ResultFailure", "ResultFailure"], heard);
        Assert.Contains(Lines, l => l.Contains("[Error]") && l.Contains($"URL  HTTPS://127.0.0.1:{port}/a.bundle  Error "));
        Assert.Contains(Lines, l => l.Contains("[Error]") && l.Contains(
            "<color=red>Job is done</color>! Failure to [<color=green>download</color>]  jar:file:///app.apk!/assets/a.bundle  Error "));
        Assert.Contains(Lines, l => l.Contains("[Error]") && l.Contains(
            "File is missing.<color=red>Job is done</color>! Failure to [<color=green>load</color>]  " + Path.Combine(DataFolder, "missing.bundle")));
    }

    /// <summary>
    /// The columns are the mode, whether Data is expected, whether Bundle is expected, and the end
    /// state. For a file, Auto gives data alone, AssetBundle gives the data as well as the bundle,
    /// and DownloadOnly fails.
    /// </summary>
    public static TheoryData<RequestMode, bool, bool, JobState> FileModes => new()
    {
        { RequestMode.Auto, true, false, JobState.ResultSuccess },
        { RequestMode.Data, true, false, JobState.ResultSuccess },
        { RequestMode.AssetBundle, true, true, JobState.ResultSuccess },
        { RequestMode.Data | RequestMode.AssetBundle, true, true, JobState.ResultSuccess },
        { RequestMode.DownloadOnly, false, false, JobState.ResultFailure },
    };

    [Theory]
    [MemberData(nameof(FileModes))]
    public void A_file_fetch_gives_data_and_a_bundle_only_with_the_bundle_flag(RequestMode mode, bool hasData, bool hasBundle, JobState result)
    {
        var path = WriteFile("local.bundle", s_bundle);
        var heard = new List<string>();
        var job = Start(path, mode, heard);

        // No frame is run between Start and this check: the file is read inside the call.
        Assert.Equal(result, job.State);
        Assert.Equal([result.ToString()], heard);
        Assert.Equal(hasData, job.Data is not null);
        Assert.Equal(hasBundle, job.Bundle is not null);
        if (hasBundle)
            Assert.Equal("in the bundle", job.LoadTextFromBundle("Assets/Data/a.txt")!.Text);
        else
            Assert.Null(job.LoadTextFromBundle("Assets/Data/a.txt"));
        var successLines = Lines.Count(l => l.Contains("[Info]") && l.Contains("Success to [<color=green>load</color>]  " + path));
        // The data and the bundle each log a success line, so AssetBundle gives 2, Auto 1 and
        // DownloadOnly 0.
        Assert.Equal(hasBundle ? 2 : hasData ? 1 : 0, successLines);
    }

    [Fact]
    public void A_file_that_is_not_a_bundle_still_gives_its_data_and_logs_the_bundle_failure()
    {
        var path = WriteFile("plain.txt", TestFiles.Utf8("just text"));
        var job = Start(path, RequestMode.AssetBundle, []);

        // The bytes were read, and for a file that is enough for success even though opening them
        // as a bundle failed.
        Assert.Equal(JobState.ResultSuccess, job.State);
        Assert.Null(job.Bundle);
        Assert.Equal("just text", job.GetText());
        Assert.Contains(Lines, l => l.Contains("[Exception]") && l.Contains("not a bundle"));
    }

    [Fact]
    public void A_web_fetch_takes_the_bundle_and_logs_success_or_logs_the_url_and_error()
    {
        Server.MapBytes("/b/main.bundle", s_bundle).MapText("/b/page.html", "<html/>", "text/html");
        var heard = new List<string>();
        var good = Start(Server.Url("/b/main.bundle"), RequestMode.Auto, heard);
        var missing = Start(Server.Url("/b/none.bundle"), RequestMode.AssetBundle, heard);
        var notBundle = Start(Server.Url("/b/page.html"), RequestMode.Auto, heard);
        // Unlike a file fetch, a web fetch is still under way when Start returns.
        Assert.Equal(JobState.Running, good.State);

        RunUntilEnded(good);
        RunUntilEnded(missing);
        RunUntilEnded(notBundle);

        Assert.Equal(JobState.ResultSuccess, good.State);
        Assert.Equal("in the bundle", good.LoadTextFromBundle("Assets/Data/a.txt")!.Text);
        // With Auto a web fetch gives the bundle and leaves Data null, the reverse of Auto on a
        // file.
        Assert.Null(good.Data);
        Assert.Contains(Lines, l => l.Contains("[Info]") && l.Contains("<color=green>Job is done</color>! Success to [<color=green>load</color>]  " + Server.Url("/b/main.bundle")));

        Assert.Equal(JobState.ResultFailure, missing.State);
        Assert.Contains(Lines, l => l.Contains("[Error]") && l.Contains($"URL  {Server.Url("/b/none.bundle")}  Error  HTTP/1.1 404"));

        // The page itself arrives, but it isn't a bundle. Here that fails the job, whereas a file
        // job in the same position succeeds with its data.
        Assert.Equal(JobState.ResultFailure, notBundle.State);
        Assert.Null(notBundle.Bundle);
        Assert.Contains(Lines, l => l.Contains("[Exception]") && l.Contains(Server.Url("/b/page.html")));
        // The three jobs share one list, so 3 means one done event for each.
        Assert.Equal(3, heard.Count);
    }

    [Fact]
    public void A_web_fetch_of_data_keeps_the_body_and_a_download_only_fetch_fills_the_cache()
    {
        Server.MapText("/d/table.txt", "a,b,c").MapBytes("/d/later.bundle", s_bundle);
        var data = Start(Server.Url("/d/table.txt"), RequestMode.Data, []);
        // The cache is asked by URL and hash, so the same value goes into the fetch and into the
        // IsCached check.
        var hash = (UInt128)77;
        var downloadOnly = Start(Server.Url("/d/later.bundle"), RequestMode.DownloadOnly, [], hash);

        RunUntilEnded(data);
        RunUntilEnded(downloadOnly);

        Assert.Equal(JobState.ResultSuccess, data.State);
        Assert.Equal("a,b,c", data.GetText());
        Assert.Equal(JobState.ResultSuccess, downloadOnly.State);
        // A download-only job succeeds without handing out a bundle; the cache entry is its whole
        // result.
        Assert.Null(downloadOnly.Bundle);
        Assert.True(BundleCache.IsCached(Server.Url("/d/later.bundle"), hash));
    }

    [Fact]
    public void A_package_fetch_reads_package_urls_as_bundle_and_data()
    {
        var package = Path.Combine(DataFolder, "package");
        Directory.CreateDirectory(package);
        File.WriteAllBytes(Path.Combine(package, "p.bundle"), s_bundle);
        // Package URLs are looked up in this folder, so it has to be set before the first job
        // starts.
        Application.PackageDataPath = package;

        var auto = Start(WebUrl.ToPackageUrl("p.bundle"), RequestMode.Auto, []);
        RunUntilEnded(auto);
        var dataOnly = Queue.MergeJob("p", new Uri(Path.Combine(package, "p.bundle")).AbsoluteUri, null, 0, RequestMode.Data, true, null);
        RunUntilEnded(dataOnly);
        // The suffix makes the URL differ from the first job's; with the same URL the queue could
        // hand back that job if it were still queued.
        var downloadOnly = Start(WebUrl.ToPackageUrl("p.bundle") + "?again", RequestMode.DownloadOnly, []);
        RunUntilEnded(downloadOnly);

        Assert.Equal(JobState.ResultSuccess, auto.State);
        Assert.NotNull(auto.Bundle);
        // Auto on a package fills both Data and Bundle, where a file gives just the data and the
        // web just the bundle.
        Assert.Equal(s_bundle, auto.Data);
        Assert.Contains(Lines, l => l.Contains("[Info]") && l.Contains("Success to [<color=green>load</color>]  package://p.bundle"));
        Assert.Equal(JobState.ResultSuccess, dataOnly.State);
        Assert.Null(dataOnly.Bundle);
        Assert.Equal(s_bundle, dataOnly.Data);
        Assert.Equal(JobState.ResultFailure, downloadOnly.State);
    }

    [Fact]
    public void Stopping_a_running_fetch_aborts_it_and_ends_the_job_once_with_what_it_has()
    {
        // The path gives no answer while the test runs, so the job is certain to be running when
        // it is stopped.
        Server.MapSilent("/slow.bundle");
        var heard = new List<string>();
        var job = Start(Server.Url("/slow.bundle"), RequestMode.Auto, heard);
        Host.Step(2);
        Assert.Equal(JobState.Running, job.State);

        Queue.StopJob(job);

        // No frame is run after StopJob: the state and the done event are settled inside the call.
        Assert.Equal(JobState.ResultFailure, job.State);
        Assert.Equal(["ResultFailure"], heard);
        // More frames give the aborted request a chance to raise a second event, and let the queue
        // drop the job.
        Host.Step(10);
        Assert.Equal(["ResultFailure"], heard);
        Assert.True(Queue.Cleared);
    }

    [Fact]
    public void A_job_started_with_its_result_present_finishes_at_once_and_another_queue_type_ends_it()
    {
        var path = WriteFile("again.txt", TestFiles.Utf8("x"));
        var job = Start(path, RequestMode.Data, []);
        Assert.Equal(JobState.ResultSuccess, job.State);

        // Built by hand and started with a JobQueueSequence instead of the web request queue. The
        // failed cast is logged and the job goes to Finished, not to a result state, with nothing
        // fetched.
        var stray = new VessaWebRequestJob("b", path, RequestMode.Data, null);
        stray.StartJob(JobQueueSequence.Get());
        Assert.Equal(JobState.Finished, stray.State);
        Assert.Null(stray.Data);
        Assert.Contains(Lines, l => l.Contains("DO NOT Support Cast  JobQueueSequence  to  VessaWebRequestQueue"));
    }

    [Fact]
    public void The_text_form_names_bundle_url_and_state_and_SafeInvoke_hands_over_the_bundle()
    {
        var job = new VessaWebRequestJob("ui.bundle", "http://host/ui.bundle", null, 0, null);
        Assert.Equal("[ui.bundle, http://host/ui.bundle, Ready]", job.ToString());
        Assert.Equal(RequestMode.Auto, job.RequestMode);
        Assert.False(job.DownloadOnly);
        Assert.True(new VessaWebRequestJob("b", "u", RequestMode.DownloadOnly, null).DownloadOnly);
        // A job that never ran gives empty text, not null.
        Assert.Equal("", job.GetText());

        string? name = null;
        var calls = 0;
        // The callback runs even though this job has no bundle. The casts name the overload, which
        // a bare null couldn't do; a null callback is ignored.
        job.SafeInvoke((Action<AssetBundle?>)(_ => calls++));
        job.SafeInvoke((n, _) => name = n);
        job.SafeInvoke((Action<AssetBundle?>?)null);
        Assert.Equal(1, calls);
        Assert.Equal("ui.bundle", name);
    }

    [Fact]
    public void Scripts_reach_the_queue_and_its_modes_and_read_a_job_in_its_done_event()
    {
        var path = WriteFile("script.txt", Encoding.UTF8.GetBytes("from a script"));
        var env = BrimFramework.Lua.CreateEnv();
        // Backslashes in the path are doubled because Lua reads a single one as an escape. The job
        // ends inside MergeJob, so "got" is set before DoString returns and no frame is needed.
        env.DoString($$"""
                     local queue = ZephraEngine.VessaWebRequestQueue.Get()
                     queue:MergeJob("b", "{{path.Replace("\\", "\\\\")}}", nil, 0, ZephraEngine.RequestMode.Data, true, function(job)
                         got = job:GetText() .. " " .. tostring(job.State) .. " " .. ZephraEngine.RequestMode.Data
                     end)
                     """);
        // Enum values reach the script as numbers: 6 is the state of the finished job and 2 is
        // RequestMode.Data.
        Assert.Equal("from a script 6 2", env.GetImplCore()!.GetGlobal("got"));
    }

    /// <summary>
    /// Binds to a port of the system's choice, reads its number and frees it on return, so a
    /// connect to it is refused unless something else takes it in between.
    /// </summary>
    private static int ClosedPort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
