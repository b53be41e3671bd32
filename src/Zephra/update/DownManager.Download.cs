using System.Collections;
using System.Diagnostics;
using System.Text;
using Vessa;
using ZephraEngine;

public sealed partial class DownManager
{
    /// <summary>
    /// Downloads <paramref name="listRes"/> one file after another, looking once per frame whether the file
    /// in flight is done; the first failure ends the loop with nothing written. After the last file the
    /// version files are written and <paramref name="onDownOk"/> runs.
    /// </summary>
    private IEnumerator YieldDownResMulti(List<string> listRes, Action? onDownOk)
    {
        var n = listRes.Count;
        for (var i = 0; i < n; i++)
        {
            var entry = listRes[i];
            if (!UpdateFileNames.IsSafe(entry, DownLoadPath))
            {
                LogWrapper.LogError("[DownManager] download entry is not a path inside the update folder:", entry);
                OnUpdateFailed();
                yield break;
            }
            var path = DownLoadPath + entry;
            var clock = Stopwatch.StartNew();
            Utilities.EnsureFileDirectory(path);
            Utilities.SafeInvoke(updateComplete, (float)i / (n + 1), DownloadingText);
            BeginDownload(CDN_URL + entry, path, ExpectedMd5(entry));
            while (true)
            {
                if (IsDownOK(path))
                {
                    LogWrapper.LogDebug("耗时：", clock.Elapsed.TotalSeconds, " ", path);
                    break;
                }
                if (HasDownError)
                {
                    OnUpdateFailed();
                    yield break;
                }
                yield return WaitEndOfFrame.Instance;
            }
        }
        yield return WaitEndOfFrame.Instance;
        WriteVersion();
        Utilities.SafeInvoke(onDownOk);
    }

    /// <summary>Hands the download of <paramref name="url"/> into <paramref name="file"/> to the worker.</summary>
    private void BeginDownload(string url, string file, string? md5)
    {
        EngineConsole.Error(url);
        var ev = new ThreadEvent(NotiConst.UPDATE_DOWNLOAD, [url, file, md5]);
        ThreadManager.Get().AddEvent(ev, OnThreadCompleted);
    }

    /// <summary>The worker's reports; runs on the thread that reports.</summary>
    private void OnThreadCompleted(NotiData data)
    {
        switch (data.evName)
        {
            case NotiConst.UPDATE_DOWNLOAD:
                if (data.evParam is string finished)
                {
                    lock (_sharedLock)
                        downloadFiles.Add(finished);
                }
                break;
            case NotiConst.UPDATE_ERROR:
                lock (_sharedLock)
                    downError = true;
                LogWrapper.LogError("更新错误：", data.evParam as string ?? "");
                break;
        }
    }

    private bool IsDownOK(string file)
    {
        lock (_sharedLock)
            return downloadFiles.Contains(file);
    }

    private bool HasDownError
    {
        get
        {
            lock (_sharedLock)
                return downError;
        }
    }

    /// <summary>
    /// Stores the merged file list, then the server's version, and reports progress 1. The version is
    /// written only after the list was: a version without its list would make the next start trust stale
    /// files.
    /// </summary>
    private void WriteVersion()
    {
        if (fileInfoBytes is null || versionBytes is null)
        {
            EngineConsole.Error("[DownManager] WriteVersion: no checked file list to store; the version files stay as they are");
        }
        else if (CreateFile(DownLoadPath + FILESINFO_PAHT, Encoding.UTF8.GetString(fileInfoBytes)))
        {
            var version = new UTF8Encoding(false).GetString(versionBytes).TrimStart('\uFEFF');
            CreateFile(DownLoadPath + VERSION_PAHT, version);
            AppConfig.VERSION = version;
        }
        OnUpdateComplete();
    }

    private string? ExpectedMd5(string entry)
    {
        if (expectedMd5.TryGetValue(entry, out var md5))
            return md5;
        return fileDic.TryGetValue(entry, out var data) ? data.md5 : null;
    }
}
