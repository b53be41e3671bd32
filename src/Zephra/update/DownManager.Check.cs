using System.Collections;
using System.Globalization;
using Vessa;
using ZephraEngine;

public sealed partial class DownManager
{
    /// <summary>The most "version.txt" may hold: a version and some white space.</summary>
    internal const int MaxVersionBytes = 64;

    /// <summary>The most "FilesInfo.txt" may hold: some thousands of lines.</summary>
    internal const int MaxFileListBytes = 512 * 1024;

    // The files of the checked list that come from the staging folder, by "/"-separated name: the ones to
    // download (loadList) and the ones an earlier try already staged and verified.
    private OrderedDictionary<string, FileData> stageList = new(StringComparer.Ordinal);

    // Every entry of the checked list by "/"-separated name: only these may be downloaded.
    private Dictionary<string, FileData> listed = new(StringComparer.Ordinal);

    /// <summary>
    /// Asks the server's version; with <paramref name="checkfile"/> and a newer third part, also its file
    /// list, which is merged with the local one into <see cref="FileDic"/> and the files to download.
    /// </summary>
    private IEnumerator OnCheckUpdate(bool checkfile)
    {
        var startTicks = DateTime.Now.Ticks;
        var localVersion = GetFileString(VERSION_PAHT) ?? "";
        AppConfig.VERSION = localVersion;

        // Minute where the month would be: the stamp only has to differ between checks to defeat caches.
        var stamp = DateTime.Now.ToString("yyyymmddhhmmss", CultureInfo.InvariantCulture);
        var versionRequest = ContentRequest.Get(CDN_URL + VERSION_PAHT + "?v=" + stamp, MaxVersionBytes);
        yield return versionRequest;
        if (versionRequest.Error is not null)
        {
            OnUpdateFailed(versionRequest.Url + ": " + versionRequest.Error);
            yield break;
        }

        versionBytes = versionRequest.Bytes;
        var serverVersion = versionRequest.Text;
        LogWrapper.LogInfo("[Download] sever version : ", serverVersion, " cur version : ", localVersion);
        var result = CompareVersionInfo(localVersion, serverVersion);

        if (result != VersionType.UpdateOnLine || !checkfile)
        {
            if (result is VersionType.EqualOrLess or VersionType.ErrorLen)
                fileDic = GetFileDic(GetFileString(FILESINFO_PAHT));
            CheckEnd(result);
            yield break;
        }

        var listRequest = ContentRequest.Get(CDN_URL + FILESINFO_PAHT + "?v=" + stamp, MaxFileListBytes);
        yield return listRequest;
        if (listRequest.Error is not null)
        {
            OnUpdateFailed(listRequest.Url + ": " + listRequest.Error);
            yield break;
        }

        var serverList = GetFileDic(listRequest.Text);
        if (RefusedEntry(serverList) is { } refused)
        {
            OnUpdateFailed(refused);
            yield break;
        }
        var localList = GetFileDic(GetFileString(FILESINFO_PAHT));
        loadList.Clear();
        fileDic = Merge(serverList, localList);
        fileInfoBytes = GetDicBytes(fileDic);
        CheckEnd(VersionType.UpdateOnLine);
        EngineConsole.Error("[DownManager] Check Updata" + (DateTime.Now.Ticks - startTicks));
    }

    /// <summary>
    /// The reason to refuse the whole list, logged, when an entry could lead out of the update folder (or into
    /// its staging folder) or has no proper checksum; null when every entry is sound.
    /// </summary>
    private string? RefusedEntry(OrderedDictionary<string, FileData> serverList)
    {
        foreach (var (name, data) in serverList)
        {
            string? problem = null;
            if (!UpdateFileNames.IsSafe(name, DownLoadPath) || UpdateStaging.IsInside(name))
                problem = "[DownManager] file list entry is not a path inside the update folder:";
            else if (!FileChecksum.IsWellFormed(data.md5))
                problem = "[DownManager] file list entry has no valid MD5:";
            if (problem is null)
                continue;
            UpdateLog.Error(problem, name);
            return problem + " " + name;
        }
        return null;
    }

    /// <summary>
    /// Whether the downloaded copy of <paramref name="name"/> has the checksum <paramref name="md5"/>. The
    /// installed version's copies were hashed when this start took it, so those aren't read a second time.
    /// </summary>
    private bool OnDiskMatches(string name, string onDisk, string? md5) =>
        FileChecksum.IsWellFormed(md5) && installedDic.TryGetValue(name, out var installed)
            && IsDownloadedFlag(installed.isUpdateFile) && string.Equals(installed.md5, md5, StringComparison.Ordinal)
        || CompareMd5(onDisk, md5);

    /// <summary>
    /// The server list with each entry's flag. Nothing on disk changes: a file whose copy in the update folder
    /// is missing or stale goes to the staging list, and to loadList unless an earlier try already staged it.
    /// </summary>
    private OrderedDictionary<string, FileData> Merge(OrderedDictionary<string, FileData> serverList, OrderedDictionary<string, FileData> localList)
    {
        var merged = new OrderedDictionary<string, FileData>(StringComparer.Ordinal);
        stageList = new OrderedDictionary<string, FileData>(StringComparer.Ordinal);
        listed = new Dictionary<string, FileData>(StringComparer.Ordinal);
        foreach (var (name, server) in serverList)
        {
            var md5 = server.md5;
            var relative = name.Replace('\\', '/');
            var onDisk = DownLoadPath + relative;
            string flag;
            bool stage;
            if (localList.TryGetValue(name, out var local))
            {
                var sameChecksum = local.md5 == md5;
                // The package's copy serves an unchanged entry; a downloaded one must be there and match.
                stage = sameChecksum
                    ? IsDownloadedFlag(local.isUpdateFile) && !OnDiskMatches(name, onDisk, md5)
                    : !OnDiskMatches(name, onDisk, md5);
                // A copy on disk that matches the server where the local list doesn't is a download that
                // finished in a run whose list was never stored: mark it so that it is the one loaded.
                flag = stage ? "1"
                    : sameChecksum || IsDownloadedFlag(local.isUpdateFile) ? local.isUpdateFile ?? ""
                    : "1";
            }
            else
            {
                stage = !CompareMd5(onDisk, md5);
                flag = stage ? "1" : "2";
            }
            var entry = GetNewFileData(server, flag);
            merged[name] = entry;
            listed[relative] = entry;
            if (stage)
                stageList[relative] = entry;
        }

        var staged = Staging.Keep(stageList);
        foreach (var (relative, _) in stageList)
        {
            if (staged.Contains(relative))
                continue;
            loadList.Add(relative);
            LogWrapper.LogInfo("[download]file:", DownLoadPath + relative);
        }
        return merged;
    }
}
