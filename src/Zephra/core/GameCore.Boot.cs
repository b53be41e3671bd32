using System.Collections;
using System.Numerics;
using Vessa;

namespace ZephraEngine;

// The boot steps, each started by the end of the one before.
public sealed partial class GameCore
{
    public const string ConfigFetchFailed = "获取Config文件失败";
    public const string InitDataFunction = "Config.InitData";

    /// <summary>The failure dialog, when the engine's start or "Config.InitData" failed and the boot stopped.</summary>
    public BootFailureDialog? FailureDialog { get; private set; }

    private void GameStart()
    {
        StartRoutine(FetchRemoteConfig());
        EventDispatcher.AddEventListener(Events.DownLoad.CLOSE_DOWNLOAD, CloseUpdateUI);
    }

    private IEnumerator FetchRemoteConfig()
    {
        var url = RemoteProjectConfig.UrlFor(AppConfig.CDN_BASE_URL, GMScene, DateTime.Now);
        LogWrapper.LogError(url);
        var request = ContentRequest.Get(url);
        yield return request;
        if (request.Error is not null)
        {
            LogWrapper.LogError(ConfigFetchFailed);
            CheckUpdate(false);
            yield break;
        }

        var text = request.Text;
        LogWrapper.LogError("config:" + text);
        ApplyRemoteConfig(RemoteProjectConfig.Parse(text));
        drawDebug = false;
        EngineConsole.DebugOutputEnabled = false;
        DestroyReporter();
        CheckUpdate(isUpdate);
    }

    /// <summary>Takes the keys the configuration held; the others keep their values.</summary>
    internal void ApplyRemoteConfig(RemoteProjectConfig config)
    {
        if (config.IsUpdate is { } update)
            isUpdate = update;
        if (config.CardNo is { } card)
            cardNo = card;
        config.ApplyToAppConfig();
    }

    private void CheckUpdate(bool update)
    {
        var layers = SceneManager.FindObject(UILayersPath)?.Transform;
        if (layers is null)
            LogWrapper.LogError("[GameCore] " + UILayersPath + " not found; the update screen goes to the scene's root");
        var window = BuiltinResources.Instantiate(DownLoadUI.TemplateFile, layers);
        var screen = window?.GetComponent<DownLoadUI>();
        if (window is null || screen is null)
        {
            // Without its screen the update can't ask the user anything; the resources stay as they are.
            LogWrapper.LogError("[GameCore] the update screen can't be shown; the boot goes on without the update");
            if (window is not null)
                Destroy(window);
            LoadLevel();
            return;
        }
        var rt = window.RectTransform;
        if (rt is not null)
        {
            rt.LocalPosition = Vector3.Zero;
            rt.LocalScale = Vector3.One;
            rt.OffsetMin = Vector2.Zero;
            rt.OffsetMax = Vector2.Zero;
        }
        DownloadOjb = window;
        screen.StartCheckUpdate(update, LoadLevel);
    }

    private void LoadLevel() => Zephra.Get().Initialize(OnEngineInitialized);

    private void OnEngineInitialized(bool result)
    {
        if (!result)
        {
            // Without the assets or the scripts there is no game to enter: stop here and let the user quit.
            var reason = Zephra.Get().FailureReason ?? "";
            LogWrapper.LogError("[GameCore] the engine failed to start: " + reason);
            StopBoot(reason);
            return;
        }
        _ = PoolManager.Get();
        OnAllWasDone();
    }

    private void OnAllWasDone()
    {
        debug = false;
        drawDebug = false;
        useLuaDebugMode = false;
        try
        {
            CallScript(InitDataFunction, closeRookieInstruction, PlatformTag, localArea, debug, false, AppConfig.VERSION, cardNo, AppConfig.AVG_CHANNEL);
        }
        catch (Exception e)
        {
            // The scripts can't run the game without their settings: stop here and let the user quit.
            LogWrapper.LogError("[GameCore] " + InitDataFunction + " failed: " + e);
            StopBoot(e.Message);
            return;
        }
        EnterMain();
    }

    private void EnterMain()
    {
        GameSceneManager.Get().Enter(LoginSceneName, "", LoadSceneMode.Single, null, null);
        CloseUpdateUI();
    }

    private void StopBoot(string reason) => FailureDialog = BootFailureDialog.Show(FirstLine(reason));

    private static string FirstLine(string text)
    {
        text = text.TrimStart();
        var end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
