using System.Collections;
using Vessa;

namespace ZephraEngine;

public sealed partial class GameCore
{
    /// <summary>
    /// A routine (the caller starts it): copies "proto.pb" from the package into the update folder on the
    /// phone platforms, then calls <paramref name="callback"/>. Other platforms copy nothing.
    /// </summary>
    public IEnumerator LoadProto(Action? callback)
    {
        var folder = Application.PersistentDataPath + AppConfig.AVG_PATH;
        Directory.CreateDirectory(folder);
        var source = Application.PackageDataPath + "/" + DownManager.PROTO_PAHT;
        var target = folder + DownManager.PROTO_PAHT;
        if (Application.Platform == AppPlatform.Android)
        {
            // The package is only reachable through a request there; a failed one writes what it got.
            var request = ContentRequest.Get(source);
            yield return request;
            if (request.Error is not null)
                LogWrapper.LogError("[GameCore] proto.pb not read from the package: " + request.Error);
            try
            {
                File.WriteAllBytes(target, request.Bytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LogWrapper.LogError("[GameCore] proto.pb not written: " + e.Message);
            }
            LogWrapper.LogError(File.Exists(target) ? "Have proto file" : "Not proto file");
        }
        else if (Application.Platform == AppPlatform.IPhone)
        {
            try
            {
                File.Copy(source, target, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LogWrapper.LogError("[GameCore] proto.pb not copied: " + e.Message);
            }
        }
        Utilities.SafeInvoke(callback);
    }
}
