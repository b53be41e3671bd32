using System.Collections;
using Vessa;
using ZephraEngine;

public sealed partial class DownManager
{
    /// <summary>
    /// Seeds the update folder from the package when it has no version yet or the package is newer, then
    /// checks the server (with <paramref name="isUpdate"/>) or reports <see cref="VersionType.EqualOrLess"/>.
    /// </summary>
    private IEnumerator CopyPackageFiles(bool isUpdate)
    {
        Utilities.EnsureDirectory(DownLoadPath);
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
            CreateFile(localVersionPath, packageVersion);
            yield return CopyProto();
        }

        if (isUpdate)
            yield return OnCheckUpdate(true);
        else
            CheckEnd(VersionType.EqualOrLess);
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
