using System.Collections;
using Vessa;
using ZephraEngine;

public sealed partial class DownManager
{
    /// <summary>
    /// Finishes an update that a former run committed, seeds the update folder from the package when it has
    /// no version yet or the package is newer, and takes the installed version (verified) as the one that
    /// runs; then checks the server (with <paramref name="isUpdate"/>) or reports <see cref="VersionType.EqualOrLess"/>.
    /// </summary>
    private IEnumerator CopyPackageFiles(bool isUpdate)
    {
        Utilities.EnsureDirectory(DownLoadPath);
        if (Staging.HasCommit)
        {
            LogWrapper.LogError("[DownManager] finishing the update a former run committed");
            Staging.FinishCommit();
        }

        var localVersionPath = DownLoadPath + VERSION_PAHT;
        var localVersion = File.Exists(localVersionPath) ? LoadFile(localVersionPath) ?? "" : "";

        string packageVersion;
        if (Application.Platform == AppPlatform.Android)
        {
            var request = ContentRequest.Get(PackageFile(VERSION_PAHT));
            yield return request;
            packageVersion = request.Error is null ? request.Text : "";
        }
        else
        {
            packageVersion = LoadFile(PackageFile(VERSION_PAHT)) ?? "";
        }

        var seed = true;
        if (localVersion.Length > 0)
        {
            LogWrapper.LogInfo("[DownMananger] curVersion:", localVersion, " resVersion:", packageVersion);
            var result = CompareVersionInfo(localVersion, packageVersion);
            seed = result is VersionType.UpdateFormAppStore or VersionType.UpdateOnLine;
        }

        if (seed)
            yield return Seed(packageVersion);
        var damage = FindDamage();
        if (damage is not null)
        {
            // Running it would send the asset system to files that aren't there or aren't the listed ones.
            UpdateLog.Error("[DownManager] the update folder is damaged (" + damage + "); the package's version runs");
            yield return Seed(packageVersion);
            damage = FindDamage();
        }
        LoadInstalled(whole: damage is null);

        if (isUpdate)
            yield return OnCheckUpdate(true);
        else
            CheckEnd(VersionType.EqualOrLess);
    }

    /// <summary>Copies the package's file list, then its version, then its message-schema file into the update folder.</summary>
    private IEnumerator Seed(string packageVersion)
    {
        // The file list goes first and the version last: a run stopped between the two still finds the
        // old version, so the next start seeds again instead of trusting a list that doesn't match it.
        var localList = DownLoadPath + FILESINFO_PAHT;
        if (Application.Platform == AppPlatform.Android)
        {
            var request = ContentRequest.Get(PackageFile(FILESINFO_PAHT));
            yield return request;
            if (request.Error is null)
                WriteBytes(localList, request.Bytes);
            else
                EngineConsole.Error("[DownManager] " + request.Url + " can't be read: " + request.Error);
            yield return null;
        }
        else
        {
            CopyFile(PackageFile(FILESINFO_PAHT), localList);
        }
        CreateFile(DownLoadPath + VERSION_PAHT, packageVersion);
        yield return CopyProto();
    }

    /// <summary>
    /// What is wrong with the installed version, or null when it is whole: a version without its list, or a
    /// file the list marks as downloaded that is missing or doesn't match its checksum.
    /// </summary>
    private string? FindDamage()
    {
        var hasVersion = File.Exists(DownLoadPath + VERSION_PAHT);
        var hasList = File.Exists(DownLoadPath + FILESINFO_PAHT);
        if (hasVersion != hasList)
            return hasVersion ? FILESINFO_PAHT + " missing" : VERSION_PAHT + " missing";
        foreach (var (name, data) in GetFileDic(GetFileString(FILESINFO_PAHT)))
        {
            if (!IsDownloadedFlag(data.isUpdateFile))
                continue;
            if (!UpdateFileNames.IsSafe(name, DownLoadPath) || !CompareMd5(DownLoadPath + name.Replace('\\', '/'), data.md5))
                return name + " missing or changed";
        }
        return null;
    }

    /// <summary>
    /// The installed list and version become the ones that run, until a commit replaces them. Not
    /// <paramref name="whole"/> even after seeding again (a package whose own list is wrong): only the
    /// package's files are read.
    /// </summary>
    private void LoadInstalled(bool whole)
    {
        var list = GetFileDic(GetFileString(FILESINFO_PAHT));
        installedDic = whole ? list : new OrderedDictionary<string, FileData>(StringComparer.Ordinal);
        fileDic = list;
        if (GetFileString(VERSION_PAHT) is { } version)
            AppConfig.VERSION = version;
    }

    /// <summary>Puts the package's message-schema file into the update folder where the platform reads it from there.</summary>
    private IEnumerator CopyProto()
    {
        Utilities.EnsureDirectory(DownLoadPath);
        var target = DownLoadPath + PROTO_PAHT;
        if (Application.Platform == AppPlatform.Android)
        {
            var request = ContentRequest.Get(PackageFile(PROTO_PAHT));
            yield return request;
            WriteBytes(target, request.Bytes);
            LogWrapper.LogError(File.Exists(target) ? "Have proto file" : "Not proto file");
        }
        else if (Application.Platform == AppPlatform.IPhone)
        {
            CopyFile(PackageFile(PROTO_PAHT), target);
        }
    }
}
