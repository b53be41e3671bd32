using System.Collections;
using Vessa;
using ZephraEngine;

/// <summary>
/// The update manager. It keeps the downloadable resource files in the update folder ("/avg/" under the
/// persistent data folder): seeds that folder from the package, compares versions and file lists with the
/// content server, downloads the changed files one at a time through <see cref="ThreadManager"/>, then
/// stores the server's version file and the merged file list. It reports through three callbacks: the
/// check's outcome, download progress with a text, and a failure message.
/// An update is a transaction (<see cref="UpdateStaging"/>): downloads are staged and verified, and the
/// installed version, the one the asset system reads, changes only once the whole new list is there.
/// </summary>
public sealed partial class DownManager : MonoSingleton<DownManager>
{
    public const string VERSION_PAHT = "version.txt";
    public const string FILESINFO_PAHT = "FilesInfo.txt";
    public const string PROTO_PAHT = "proto.pb";

    private const string DownloadingText = "正在下载文件...";
    private const string EnteringText = "正在进入游戏...";

    private static string? s_platformFolder;

    /// <summary>The update folder, ending with "/"; empty until <see cref="CheckUpdate"/> sets it.</summary>
    public string DownLoadPath = "";

    // Shared with the threads that report downloads; guarded by _sharedLock.
    private readonly List<string> downloadFiles = [];
    private readonly List<string> loadList = [];
    private byte[]? versionBytes;
    private byte[]? fileInfoBytes;
    private Action<float, string>? updateComplete;
    private Action<VersionType>? updateCheck;
    private Action<string>? messageBox;
    private bool downError;

    // Replaced whole, never changed in place, so a reader on another thread sees one list or the other.
    private OrderedDictionary<string, FileData> fileDic = new(StringComparer.Ordinal);

    // The list of the installed version, each file it marks as downloaded verified: what FixPath reads.
    private OrderedDictionary<string, FileData> installedDic = new(StringComparer.Ordinal);

    private readonly object _sharedLock = new();

    /// <summary>The folder on the content server: base URL, update version, platform, each ending in "/".</summary>
    public static string CDN_URL => AppConfig.CDN_BASE_URL + AppConfig.UPDATE_VERSION + "/" + PlatformFolder + "/";

    /// <summary>The platform folder name on the content server, as the asset system names the platform.</summary>
    public static string PlatformFolder
    {
        get => s_platformFolder ?? Utilities.GetCurrentPlatform();
        set => s_platformFolder = value;
    }

    /// <summary>The merged file list of the last check with the file-list step, or the local one after a check without it.</summary>
    public IReadOnlyDictionary<string, FileData> FileDic => fileDic;

    /// <summary>
    /// Stores the callbacks, clears the download error, sets <see cref="DownLoadPath"/> and starts seeding the
    /// update folder; with <paramref name="isUpdate"/> the content server is then checked, else the outcome
    /// is <see cref="VersionType.EqualOrLess"/> at once.
    /// </summary>
    public void CheckUpdate(bool isUpdate, Action<VersionType>? check, Action<string>? messageBox)
    {
        updateCheck = check;
        this.messageBox = messageBox;
        lock (_sharedLock)
            downError = false;
        DownLoadPath = Utilities.ToUNIXStyle(Application.PersistentDataPath) + AppConfig.AVG_PATH;
        EngineConsole.Log(DownLoadPath);
        // Again here: an asset system shut down since this manager was made has forgotten it.
        InstallBundleResolver();
        StartRoutine(Guarded(CopyPackageFiles(isUpdate)));
    }

    /// <summary>Asks the server's version without the file-list step; uses the update folder of the last <see cref="CheckUpdate"/>.</summary>
    public void CheckNeedUpdate(Action<VersionType>? check)
    {
        updateCheck = check;
        StartRoutine(Guarded(OnCheckUpdate(false)));
    }

    /// <summary>Downloads the files the last check collected, then writes the version files.</summary>
    public void StartLoad(Action<float, string>? complete)
    {
        updateComplete = complete;
        EngineConsole.Error("[DownManager] StartLoad " + loadList.Count);
        if (loadList.Count == 0)
            WriteVersion();
        else
            StartRoutine(Guarded(YieldDownResMulti([.. loadList], static () => { })));
    }

    /// <summary>
    /// Downloads the given relative paths, each of which the file list must name; <paramref name="onDownOk"/>
    /// runs after the version files were written.
    /// </summary>
    public void DownResMulti(List<string> listRes, Action? onDownOk) => StartRoutine(Guarded(YieldDownResMulti([.. listRes], onDownOk)));

    /// <summary>The text of the update folder's copy of <paramref name="name"/>, else of the package's; null when unreadable.</summary>
    public string? GetFileString(string name)
    {
        var local = DownLoadPath + name;
        return LoadFile(File.Exists(local) ? local : PackageFile(name));
    }

    /// <summary>The file list's entry, or the empty record when the list lacks <paramref name="name"/>.</summary>
    public FileData GetFileData(string name) => fileDic.TryGetValue(name, out var data) ? data : default;

    /// <summary>Nothing is packed; nothing to extract.</summary>
    public void Decompression()
    {
    }

    /// <summary>Development aid: downloads three fixed window bundles into the update folder.</summary>
    public void TestLoad()
    {
        DownLoadPath = Utilities.ToUNIXStyle(Application.PersistentDataPath) + AppConfig.AVG_PATH;
        Utilities.EnsureDirectory(DownLoadPath);
        StartRoutine(Guarded(YieldDownResMulti(["ui/battlewindow.bundle", "ui/loginwindow.bundle", "ui/loginselectwindow.bundle"], OnUpdateComplete)));
    }

    protected override void OnCreate()
    {
        if (OnAwake(true))
            InstallBundleResolver();
    }

    // Not guarded here: a receiver that throws ends the routine, and so the update, in the failure.
    private void CheckEnd(VersionType needUpdate) => updateCheck?.Invoke(needUpdate);

    /// <summary>Logs the reason and the failure, to the log file too, and tells the receiver of the failure message.</summary>
    private void OnUpdateFailed(string reason)
    {
        UpdateLog.Error("[DownManager] update failed:", reason);
        UpdateLog.Error("[DownLoad] load Failed!");
        Utilities.SafeInvoke(messageBox, "OnUpdateFailed");
    }

    /// <summary>The routine with any exception in it, or in what it yields, turned into the update's failure.</summary>
    private IEnumerator Guarded(IEnumerator routine) => GuardedRoutine.Run(routine, e => OnUpdateFailed(e.ToString()));

    private void OnUpdateComplete()
    {
        LogWrapper.LogDebug("[DownLoad] load complete!");
        Utilities.SafeInvoke(updateComplete, 1f, EnteringText);
    }

    private static string PackageFile(string name) => Utilities.ToUNIXStyle(Application.PackageDataPath) + "/" + name;
}
