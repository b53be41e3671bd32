using Vessa;
using ZephraEngine;

public sealed partial class DownLoadUI
{
    public const string CheckingText = "正在检查版本";
    public const string UpdatingText = "版本更新...";
    public const string LoadingResourcesText = "正在加载资源...";
    public const string AppStoreMessage = "需要到APP商店下载最新版本";
    public const string OnlineUpdateMessage = "检测到版本更新，是否下载";
    public const string SystemErrorMessage = "系统错误，请检查网络状态";
    public const string FailedMessage = "更新失败，请重新启动。";
    public const string CarrierMessage = "正在使用移动网络，是否继续下载";
    public const string DisconnectedMessage = "网络已断开，请检查网络状态";
    public const string QuitLabel = "退出游戏";
    public const string ConfirmLabel = "确 定";

    /// <summary>Who checks and downloads; the update manager unless a test puts a stand-in here.</summary>
    internal IDownLoadSource Source { get; set; } = DownManagerSource.Instance;

    /// <summary>
    /// Runs the update check (with <paramref name="isUpdate"/> false it ends at once without asking the
    /// server) and calls <paramref name="callBack"/> once the local resources are current. When the update
    /// can't be completed the callback never runs: the screen offers only to quit.
    /// </summary>
    public void StartCheckUpdate(bool isUpdate, Action? callBack)
    {
        startLoad = false;
        this.callBack = callBack;
        SetText(desc, CheckingText);
        Source.CheckUpdate(isUpdate, OnCheckOutcome, UpdateError);
    }

    /// <summary>The failure receiver of the update: whatever failed, the only way on is to quit.</summary>
    public void UpdateError(string info)
    {
        if (!IsAlive)
            return;
        ShowMsg(FailedMessage, QuitFailed, QuitFailed);
    }

    private void OnCheckOutcome(VersionType outcome)
    {
        if (!IsAlive)
            return;
        EngineConsole.Error("[DownLoadUI]" + outcome);
        switch (outcome)
        {
            case VersionType.EqualOrLess:
                Enter();
                break;
            case VersionType.UpdateFormAppStore:
                SetText(comfirmText, QuitLabel);
                ShowMsg(AppStoreMessage, QuitForNewApp, QuitForNewApp);
                break;
            case VersionType.UpdateOnLine:
                SetText(comfirmText, ConfirmLabel);
                ShowMsg(OnlineUpdateMessage, CheckNet, Quit);
                break;
            case VersionType.ErrorLen:
                ShowMsg(SystemErrorMessage, QuitFailed, QuitFailed);
                break;
        }
    }

    /// <summary>Downloads at once on Wi-Fi, asks first on a carrier network, and retries on every button while disconnected.</summary>
    private void CheckNet()
    {
        switch (Application.InternetReachability)
        {
            case NetworkReachability.ReachableViaLocalAreaNetwork:
                EngineConsole.Log("wifi连接中");
                StartDownload();
                break;
            case NetworkReachability.ReachableViaCarrierDataNetwork:
                EngineConsole.Log("4G/3G网络连接中");
                ShowMsg(CarrierMessage, StartDownload, Quit);
                break;
            default:
                EngineConsole.Log("网络已断开");
                ShowMsg(DisconnectedMessage, CheckNet, CheckNet);
                break;
        }
    }

    private void StartDownload()
    {
        startLoad = true;
        SetText(desc, UpdatingText);
        Source.StartLoad(OnProgress);
    }

    /// <summary>Overall progress: the label shows 0 to 99 %, never 100; at 1 the screen hands over.</summary>
    internal void OnProgress(float value, string text)
    {
        if (!IsAlive)
            return;
        Show(progressText);
        SetText(progressText, (int)(value * 99) + "%");
        SetText(desc, text);
        if (value >= 1f)
            Enter();
    }

    /// <summary>Hands control back; the callback is dropped before it runs, so it runs once.</summary>
    private void Enter()
    {
        startLoad = false;
        SetText(desc, LoadingResourcesText);
        var done = callBack;
        callBack = null;
        Utilities.SafeInvoke(done);
    }

    // A launcher tells these apart by the exit code: the player's own no, a failed update, an app too old.
    private static void Quit() => Application.Quit(ExitCodes.Normal);

    private static void QuitFailed() => Application.Quit(ExitCodes.UpdateFailed);

    private static void QuitForNewApp() => Application.Quit(ExitCodes.AppUpdateNeeded);
}
