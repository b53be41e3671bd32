using Vessa;
using ZephraEngine;

public sealed partial class DownManager
{
    /// <summary>
    /// The downloaded copy of a runtime-folder file (the asset system's catalogue or a bundle) when the
    /// installed file list marks it as downloaded, else empty text so that the packaged file is read. The
    /// installed list, not a check's merged one: an update not yet committed must not be read from. The asset system asks
    /// through <see cref="AssetSystem.BundlePathResolver"/>; keys are the paths below the runtime folder.
    /// </summary>
    public static string FixPath(string path)
    {
        var runtime = Utilities.ToUNIXStyle(AssetSystem.RuntimePath);
        var unix = Utilities.ToUNIXStyle(path);
        if (runtime.Length == 0 || !unix.Contains(runtime, StringComparison.Ordinal))
            return "";
        var key = unix.Replace(runtime + "/", "", StringComparison.Ordinal);
        var manager = GetCurrent();
        if (manager is null || !manager.installedDic.TryGetValue(key, out var data) || !IsDownloadedFlag(data.isUpdateFile))
            return "";
        return Utilities.ToUNIXStyle(Application.PersistentDataPath) + AppConfig.AVG_PATH + key;
    }

    /// <summary>
    /// "1": downloaded by a check; "2": found in the update folder with the server's checksum. Both name a
    /// copy in the update folder that is newer than the package's, so both are read from there.
    /// </summary>
    internal static bool IsDownloadedFlag(string? flag) => flag is "1" or "2";

    /// <summary>Makes the asset system read downloaded copies through <see cref="FixPath"/>.</summary>
    private static void InstallBundleResolver() => AssetSystem.BundlePathResolver = FixPath;
}
