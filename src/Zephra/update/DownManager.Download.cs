using System.Collections;
using System.Diagnostics;
using System.Text;
using Vessa;
using ZephraEngine;

public sealed partial class DownManager
{
    private UpdateStaging Staging => new(DownLoadPath);

    /// <summary>
    /// Downloads <paramref name="listRes"/> into the staging folder one file after another, looking once per
    /// frame whether the file in flight is done; the first failure ends the loop with nothing installed.
    /// After the last file the update is committed and <paramref name="onDownOk"/> runs.
    /// </summary>
    private IEnumerator YieldDownResMulti(List<string> listRes, Action? onDownOk)
    {
        var n = listRes.Count;
        for (var i = 0; i < n; i++)
        {
            var entry = listRes[i];
            if (!UpdateFileNames.IsSafe(entry, DownLoadPath) || UpdateStaging.IsInside(entry))
            {
                UpdateLog.Error("[DownManager] download entry is not a path inside the update folder:", entry);
                OnUpdateFailed("not a path inside the update folder: " + entry);
                yield break;
            }
            if (!listed.TryGetValue(entry, out var data))
            {
                UpdateLog.Error("[DownManager] not in the file list:", entry);
                OnUpdateFailed("not in the file list: " + entry);
                yield break;
            }
            var path = Staging.PathOf(entry);
            var clock = Stopwatch.StartNew();
            Utilities.EnsureFileDirectory(path);
            Utilities.SafeInvoke(updateComplete, (float)i / (n + 1), DownloadingText);
            BeginDownload(CDN_URL + entry, path, data.md5, data.size);
            while (true)
            {
                if (IsDownOK(path))
                {
                    LogWrapper.LogDebug("耗时：", clock.Elapsed.TotalSeconds, " ", path);
                    break;
                }
                if (HasDownError)
                {
                    OnUpdateFailed("the download of " + entry + " failed");
                    yield break;
                }
                yield return WaitEndOfFrame.Instance;
            }
        }
        yield return WaitEndOfFrame.Instance;
        WriteVersion();
        Utilities.SafeInvoke(onDownOk);
    }

    /// <summary>Hands the download of <paramref name="url"/> into <paramref name="file"/> to the worker, with the checksum and size it must have.</summary>
    private void BeginDownload(string url, string file, string? md5, int size)
    {
        EngineConsole.Error(url);
        var ev = new ThreadEvent(NotiConst.UPDATE_DOWNLOAD, [url, file, md5, size]);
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
                UpdateLog.Error("更新错误：", data.evParam as string ?? "");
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
    /// Installs the checked update once every file it takes from the staging folder is there: the new list
    /// and version are staged (the commit), then moved into place with the files. Reports progress 1 when
    /// the boot can go on, with the new version or, when the update could not even be staged, the old one;
    /// a commit that stops half-way is the update's failure, and the next start finishes it.
    /// </summary>
    private void WriteVersion()
    {
        if (fileInfoBytes is null || versionBytes is null)
        {
            EngineConsole.Error("[DownManager] WriteVersion: no checked file list to store; the version files stay as they are");
            OnUpdateComplete();
            return;
        }
        var staging = Staging;
        var missing = stageList.Keys.FirstOrDefault(entry => !File.Exists(staging.PathOf(entry)));
        if (missing is not null)
        {
            UpdateLog.Error("[DownManager] the new file list isn't complete; the installed version stays:", missing);
            OnUpdateComplete();
            return;
        }
        var version = new UTF8Encoding(false).GetString(versionBytes).TrimStart('\uFEFF');
        try
        {
            staging.WriteCommit(Encoding.UTF8.GetString(fileInfoBytes), version);
        }
        catch (Exception e)
        {
            UpdateLog.Error("[DownManager] the new file list can't be staged; the installed version stays:", e.Message);
            OnUpdateComplete();
            return;
        }
        try
        {
            staging.FinishCommit();
        }
        catch (Exception e)
        {
            OnUpdateFailed("the update was committed but not moved into place: " + e.Message);
            return;
        }
        installedDic = fileDic;
        AppConfig.VERSION = version;
        OnUpdateComplete();
    }
}
