/*
 * Runs the download worker through its event queue, without the update manager above it. A test
 * adds a ThreadEvent with Receive as its callback, Receive collects the reports in _reports, and
 * WaitFor polls that list until a report of the wanted name turns up. Progress arrives separately,
 * through the static ThreadManager.CurrentProgress. Both lists are filled while the test thread
 * reads them, so each is locked on itself. The worker has to be destroyed before the server stops
 * and the temporary folder is deleted.
 */
using System.Diagnostics;
using Vessa;
using Vessa.Tests.Support;
using Zephra.DevServer;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Update;

/// <summary>The download worker on its own, against the dev server on loopback.</summary>
public sealed class ThreadManagerTests : EngineTest, IAsyncLifetime
{
    private readonly string _top = Directory.CreateTempSubdirectory("zephra-worker-").FullName;
    private readonly ConsoleCapture _console = new();
    private readonly List<NotiData> _reports = [];
    private readonly List<(float Fraction, float Speed)> _progress = [];
    /// <summary>
    /// The cast keeps the low eight bits, so i = 37 gives 259 and is stored as 3. Neighbouring
    /// bytes differ, which lets the comparison with the downloaded file notice shifted or missing
    /// data.
    /// </summary>
    private readonly byte[] _file = [.. Enumerable.Range(0, 1_000_000).Select(i => (byte)(i * 7))];
    private ContentServer _server = null!;

    private string Url => _server.BaseUrl + "big.bin";

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(_top, "root"));
        File.WriteAllBytes(Path.Combine(_top, "root", "big.bin"), _file);
        // Port 0 lets the system pick a free port, so Url has to be built from BaseUrl once the
        // server is running.
        _server = await ContentServer.StartAsync(new ContentServerOptions { Root = Path.Combine(_top, "root"), Port = 0 });
        ThreadManager.CurrentProgress = (f, s) =>
        {
            lock (_progress)
                _progress.Add((f, s));
        };
    }

    public async Task DisposeAsync()
    {
        // The worker goes first, so it can neither call the progress callback nor use the server
        // while these are taken away.
        ThreadManager.SafeDestroyImmediate();
        ThreadManager.CurrentProgress = null;
        await _server.StopAsync();
    }

    public override void Dispose()
    {
        // xUnit awaits DisposeAsync before it calls Dispose, so the server no longer serves from
        // the folder when it is deleted.
        _console.Dispose();
        Directory.Delete(_top, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void A_download_reports_its_progress_then_its_file_and_logs_each_step()
    {
        var target = Path.Combine(_top, "out", "big.bin");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        var worker = ThreadManager.Get();
        Assert.Contains((ConsoleChannel.Error, "ThreadManager"), _console.Lines);
        Assert.True(worker.IsWorking);

        // The three parameters are the address, the target path and the expected MD5.
        worker.AddEvent(new ThreadEvent(NotiConst.UPDATE_DOWNLOAD, [Url, target, Md5(_file)]), Receive);
        var done = WaitFor(NotiConst.UPDATE_DOWNLOAD);

        Assert.Equal(target, done.evParam);
        Assert.Equal(_file, File.ReadAllBytes(target));
        Assert.False(File.Exists(target + ThreadManager.PartialSuffix));
        lock (_progress)
        {
            Assert.NotEmpty(_progress);
            Assert.Equal(1f, _progress[^1].Fraction);
            Assert.All(_progress, p => Assert.InRange(p.Fraction, 0f, 1f));
            // Comparing the sequence with its sorted self shows that progress never goes back;
            // equal neighbours such as 0.2, 0.2 are allowed.
            Assert.Equal(_progress.Select(p => p.Fraction).Order(), _progress.Select(p => p.Fraction));
        }
        lock (_reports)
        {
            var speeds = _reports.Where(r => r.evName == NotiConst.UPDATE_PROGRESS).Select(r => (string)r.evParam!).ToList();
            Assert.NotEmpty(speeds);
            Assert.All(speeds, s => Assert.Matches(@"^\d+\.\d\d kb/s$", s));
        }
        Assert.Contains((ConsoleChannel.Error, "OnDownloadFile" + Url + target), _console.Lines);
        Assert.Contains((ConsoleChannel.Plain, "OnDownloadFile Complete" + target), _console.Lines);
    }

    [Fact]
    public void A_missing_file_or_a_wrong_checksum_is_reported_as_an_error_and_leaves_nothing_behind()
    {
        var target = Path.Combine(_top, "missing.bin");
        var worker = ThreadManager.Get();

        // Only two parameters here: the request fails with 404 before a checksum could matter.
        worker.AddEvent(new ThreadEvent(NotiConst.UPDATE_DOWNLOAD, [_server.BaseUrl + "absent.bin", target]), Receive);
        Assert.Equal(target, WaitFor(NotiConst.UPDATE_ERROR).evParam);
        Assert.Contains(_console.Lines, l => l.Channel == ConsoleChannel.Error && l.Line.StartsWith("OnDownloadFile Error:", StringComparison.Ordinal) && l.Line.Contains("404"));

        // Without this the next WaitFor would find the error of the first download and return at
        // once.
        lock (_reports)
            _reports.Clear();
        var wrong = Path.Combine(_top, "wrong.bin");
        File.WriteAllText(wrong, "former content");
        // The checksum has the proper form of 32 digits but is not that of the served file, so the
        // download itself succeeds and the comparison fails.
        worker.AddEvent(new ThreadEvent(NotiConst.UPDATE_DOWNLOAD, [Url, wrong, new string('0', 32)]), Receive);
        Assert.Equal(wrong, WaitFor(NotiConst.UPDATE_ERROR).evParam);

        Assert.False(File.Exists(target));
        Assert.Equal("former content", File.ReadAllText(wrong));
        // GetFiles looks at the top level only and skips the root folder, so one name means that
        // neither a partial file nor missing.bin remains.
        Assert.Equal(["wrong.bin"], Directory.GetFiles(_top).Select(Path.GetFileName));
    }

    [Fact]
    public void The_extract_step_extracts_nothing_and_other_keys_are_dropped()
    {
        var worker = ThreadManager.Get();

        worker.AddEvent(new ThreadEvent("Nothing", [1]), Receive);
        worker.AddEvent(new ThreadEvent(NotiConst.UPDATE_EXTRACT, [1, 2]), Receive);
        // The extract event is answered under the name of a finished download, with no path in it.
        var report = WaitFor(NotiConst.UPDATE_DOWNLOAD);

        Assert.Null(report.evParam);
        Assert.Contains((ConsoleChannel.Warning, "Thread evParams: >>2"), _console.Lines);
        // The unknown key was added first, so a report for it would make this count two.
        lock (_reports)
            Assert.Single(_reports);
    }

    [Fact]
    public void Destroying_the_manager_stops_its_worker()
    {
        var worker = ThreadManager.Get();
        Assert.True(worker.IsWorking);

        ThreadManager.SafeDestroyImmediate();

        Assert.False(worker.IsWorking);
    }

    /// <summary>
    /// Runs as the callback of every event the tests add, while WaitFor may be searching the same
    /// list.
    /// </summary>
    private void Receive(NotiData data)
    {
        lock (_reports)
            _reports.Add(data);
    }

    /// <summary>
    /// Returns the earliest report of that name and leaves it in the list, so a second wait for the
    /// same name needs the list cleared first. The lock is released between polls so that Receive
    /// can add to it.
    /// </summary>
    private NotiData WaitFor(string name)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(15))
        {
            lock (_reports)
            {
                var found = _reports.FirstOrDefault(r => r.evName == name);
                if (found is not null)
                    return found;
            }
            Thread.Sleep(1);
        }
        throw new TimeoutException("no " + name + " report within 15 s");
    }

    /// <summary>
    /// Lower-case hexadecimal, 32 characters for the 16 bytes of the hash.
    /// </summary>
    private static string Md5(byte[] bytes) => Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes));
}
