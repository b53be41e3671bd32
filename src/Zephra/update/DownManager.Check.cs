using System.Collections;
using System.Globalization;
using Vessa;
using ZephraEngine;

public sealed partial class DownManager
{
    // The checksum each entry of loadList must arrive with, by its "/"-separated name.
    private Dictionary<string, string> expectedMd5 = new(StringComparer.Ordinal);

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
        var versionRequest = ContentRequest.Get(CDN_URL + VERSION_PAHT + "?v=" + stamp);
        yield return versionRequest;
        if (versionRequest.Error is not null)
        {
            OnUpdateFailed();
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

        var listRequest = ContentRequest.Get(CDN_URL + FILESINFO_PAHT + "?v=" + stamp);
        yield return listRequest;
        if (listRequest.Error is not null)
        {
            OnUpdateFailed();
            yield break;
        }

        var serverList = GetFileDic(listRequest.Text);
        foreach (var name in serverList.Keys)
        {
            if (!UpdateFileNames.IsSafe(name, DownLoadPath))
            {
                LogWrapper.LogError("[DownManager] file list entry is not a path inside the update folder:", name);
                OnUpdateFailed();
                yield break;
            }
        }
        var localList = GetFileDic(GetFileString(FILESINFO_PAHT));
        loadList.Clear();
        fileDic = Merge(serverList, localList);
        fileInfoBytes = GetDicBytes(fileDic);
        CheckEnd(VersionType.UpdateOnLine);
        EngineConsole.Error("[DownManager] Check Updata" + (DateTime.Now.Ticks - startTicks));
    }

    /// <summary>The server list with each entry's flag, collecting into loadList the files whose copy on disk is stale.</summary>
    private OrderedDictionary<string, FileData> Merge(OrderedDictionary<string, FileData> serverList, OrderedDictionary<string, FileData> localList)
    {
        var merged = new OrderedDictionary<string, FileData>(StringComparer.Ordinal);
        expectedMd5 = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (name, server) in serverList)
        {
            var md5 = server.md5 ?? "";
            var onDisk = DownLoadPath + name.Replace('\\', '/');
            string flag;
            bool download;
            if (localList.TryGetValue(name, out var local))
            {
                var sameChecksum = local.md5 == md5;
                download = !sameChecksum && !CompareMd5(onDisk, md5);
                // A copy on disk that matches the server where the local list doesn't is a download that
                // finished in a run whose list was never stored: mark it so that it is the one loaded.
                flag = download ? "1"
                    : sameChecksum || IsDownloadedFlag(local.isUpdateFile) ? local.isUpdateFile ?? ""
                    : "1";
            }
            else
            {
                download = !CompareMd5(onDisk, md5);
                flag = download ? "1" : "2";
            }
            merged[name] = GetNewFileData(server, flag);
            if (!download)
                continue;
            if (File.Exists(onDisk))
                File.Delete(onDisk);
            var relative = name.Replace('\\', '/');
            loadList.Add(relative);
            expectedMd5[relative] = md5;
            LogWrapper.LogInfo("[download]file:", onDisk);
            Utilities.EnsureFileDirectory(onDisk);
        }
        return merged;
    }
}
