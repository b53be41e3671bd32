using System.Diagnostics;
using System.Globalization;
using Vessa;
using ZephraEngine;

/// <summary>
/// The download worker: a thread that takes queued events one at a time and starts their step. A download
/// goes to a temporary file beside its target; only once it is complete and its MD5 matches the expected one
/// (when one is given) does it take the target's place, so a failed or killed download never leaves a
/// half-written file under the real name. A failure's reason goes to the log file as well as the console.
/// </summary>
public sealed class ThreadManager : MonoSingleton<ThreadManager>
{
    /// <summary>Suffix of the temporary file that a download is written to.</summary>
    public const string PartialSuffix = ".part";

    private static readonly object m_lockObj = new();
    private static readonly Queue<ThreadEvent> events = new();

    private Thread? thread;
    private Action<NotiData>? func;
    private Stopwatch sw = new();
    private string currDownFile = "";
    private Action<NotiData>? m_SyncEvent;
    private CancellationTokenSource? _stop;

    /// <summary>
    /// Receives every progress report of the file being downloaded, on the download's thread: the fraction
    /// done (0 to 1) and the speed in kilobytes per second. The update screen's per-file display hangs here.
    /// </summary>
    public static Action<float, float>? CurrentProgress { get; set; }

    /// <summary>Whether the worker thread runs.</summary>
    internal bool IsWorking => thread?.IsAlive == true;

    /// <summary>Queues <paramref name="ev"/> for the worker; <paramref name="func"/> receives all later reports.</summary>
    public void AddEvent(ThreadEvent ev, Action<NotiData>? func)
    {
        lock (m_lockObj)
        {
            this.func = func;
            events.Enqueue(ev);
        }
    }

    protected override void OnCreate()
    {
        if (!OnAwake(true))
            return;
        sw = new Stopwatch();
        currDownFile = "";
        EngineConsole.Error("ThreadManager");
        m_SyncEvent = OnSyncEvent;
        _stop = new CancellationTokenSource();
        var stop = _stop.Token;
        thread = new Thread(() => Work(stop)) { IsBackground = true, Name = "ThreadManager" };
        thread.Start();
    }

    protected override void OnDestroy()
    {
        if (_stop is null)
            return;
        _stop.Cancel();
        thread?.Join(TimeSpan.FromSeconds(2));
        thread = null;
        lock (m_lockObj)
            events.Clear();
        // Not disposed: a download still finishing may look at its token.
        _stop = null;
    }

    private void Work(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            lock (m_lockObj)
            {
                if (events.Count > 0)
                {
                    var ev = events.Dequeue();
                    try
                    {
                        currDownFile = "";
                        switch (ev.Key)
                        {
                            case NotiConst.UPDATE_EXTRACT:
                                OnExtractFile(ev.evParams);
                                break;
                            case NotiConst.UPDATE_DOWNLOAD:
                                OnDownloadFile(ev.evParams, stop);
                                break;
                        }
                    }
                    catch (Exception e)
                    {
                        EngineConsole.Error(e.Message);
                        // A download that never started must still end, or the update would wait for it for ever.
                        if (ev.Key == NotiConst.UPDATE_DOWNLOAD)
                            Failed(currDownFile, e.Message);
                    }
                }
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>Parameters: the URL, the local path, and optionally the MD5 the file must have and its size in bytes (the most that is read).</summary>
    private void OnDownloadFile(List<object?> evParams, CancellationToken stop)
    {
        var url = (string)evParams[0]!;
        var file = (string)evParams[1]!;
        var md5 = evParams.Count > 2 ? evParams[2] as string : null;
        long? size = evParams.Count > 3 && evParams[3] is int listed ? listed : null;
        currDownFile = file;
        EngineConsole.Error("OnDownloadFile" + url + file);
        sw.Start();
        HttpFileDownload.Start(url, file + PartialSuffix, size, ProgressChanged, (error, cancelled) => Completed(url, file, md5, error, cancelled), stop);
    }

    private void ProgressChanged(long bytesReceived, int percentage)
    {
        var seconds = sw.Elapsed.TotalSeconds;
        var speed = seconds > 0 ? bytesReceived / 1024d / seconds : 0d;
        CurrentProgress?.Invoke(percentage / 100f, (float)speed);
        Report(new NotiData(NotiConst.UPDATE_PROGRESS, string.Format(CultureInfo.InvariantCulture, "{0} kb/s", speed.ToString("0.00", CultureInfo.InvariantCulture))));
    }

    private void Completed(string url, string file, string? md5, Exception? error, bool cancelled)
    {
        if (error is not null || cancelled)
        {
            if (error is not null)
                EngineConsole.Error("OnDownloadFile Error:" + error.Message);
            else
                EngineConsole.Error("OnDownloadFile 下载文件操作被取消:" + file);
            Failed(file, url + ": " + (error?.Message ?? "cancelled"));
            return;
        }
        var commitError = MoveIntoPlace(file, md5);
        if (commitError is not null)
        {
            EngineConsole.Error("OnDownloadFile Error:" + commitError);
            Failed(file, commitError);
            return;
        }
        EngineConsole.Log("OnDownloadFile Complete" + file);
        sw.Reset();
        Report(new NotiData(NotiConst.UPDATE_DOWNLOAD, file));
    }

    private void Failed(string file, string reason)
    {
        UpdateLog.Error("[ThreadManager] download of " + file + " failed:", reason);
        Report(new NotiData(NotiConst.UPDATE_ERROR, file));
    }

    /// <summary>Checks the downloaded bytes and renames them to <paramref name="file"/>; the reason when that fails.</summary>
    private static string? MoveIntoPlace(string file, string? md5)
    {
        var partial = file + PartialSuffix;
        try
        {
            if (!string.IsNullOrEmpty(md5))
            {
                var actual = Utilities.md5file(partial);
                if (!string.Equals(actual, md5, StringComparison.OrdinalIgnoreCase))
                {
                    File.Delete(partial);
                    return "MD5 of " + file + " is " + actual + ", the file list says " + md5;
                }
            }
            File.Move(partial, file, overwrite: true);
            return null;
        }
        catch (Exception e)
        {
            return e.Message;
        }
    }

    private void OnExtractFile(List<object?> evParams)
    {
        EngineConsole.Warning("Thread evParams: >>" + evParams.Count);
        Report(new NotiData(NotiConst.UPDATE_DOWNLOAD, null));
    }

    private void Report(NotiData data) => m_SyncEvent?.Invoke(data);

    private void OnSyncEvent(NotiData data)
    {
        Action<NotiData>? receiver;
        lock (m_lockObj)
            receiver = func;
        receiver?.Invoke(data);
    }
}
