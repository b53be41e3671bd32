using Vessa;
using ZephraEngine;

/// <summary>
/// The update manager. It keeps the downloadable resource files in the update folder ("/avg/" under the
/// persistent data folder): seeds that folder from the package, compares versions and file lists with the
/// content server, downloads the changed files one at a time through <see cref="ThreadManager"/>, then
/// stores the server's version file and the merged file list. It reports through three callbacks: the
/// check's outcome, download progress with a text, and a failure message.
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
        StartRoutine(CopyPackageFiles(isUpdate));
    }

    /// <summary>Asks the server's version without the file-list step; uses the update folder of the last <see cref="CheckUpdate"/>.</summary>
    public void CheckNeedUpdate(Action<VersionType>? check)
    {
        updateCheck = check;
        StartRoutine(OnCheckUpdate(false));
    }

    /// <summary>Downloads the files the last check collected, then writes the version files.</summary>
    public void StartLoad(Action<float, string>? complete)
    {
        updateComplete = complete;
        EngineConsole.Error("[DownManager] StartLoad " + loadList.Count);
        if (loadList.Count == 0)
            WriteVersion();
        else
            StartRoutine(YieldDownResMulti([.. loadList], static () => { }));
    }

    /// <summary>Downloads the given relative paths; <paramref name="onDownOk"/> runs after the version files were written.</summary>
    public void DownResMulti(List<string> listRes, Action? onDownOk) => StartRoutine(YieldDownResMulti([.. listRes], onDownOk));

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
        StartRoutine(YieldDownResMulti(["ui/battlewindow.bundle", "ui/loginwindow.bundle", "ui/loginselectwindow.bundle"], OnUpdateComplete));
    }

    protected override void OnCreate()
    {
        if (OnAwake(true))
            InstallBundleResolver();
    }

    private void CheckEnd(VersionType needUpdate) => Utilities.SafeInvoke(updateCheck, needUpdate);

    private void OnUpdateFailed()
    {
        LogWrapper.LogError("[DownLoad] load Failed!");
        Utilities.SafeInvoke(messageBox, "OnUpdateFailed");
    }

    private void OnUpdateComplete()
    {
        LogWrapper.LogDebug("[DownLoad] load complete!");
        Utilities.SafeInvoke(updateComplete, 1f, EnteringText);
    }

    private static string PackageFile(string name) => Utilities.ToUNIXStyle(Application.PackageDataPath) + "/" + name;
}
