using System.Globalization;
using Vessa;
using Vessa.UI;
using ZephraEngine;

/// <summary>
/// Advertising through the advertising SDK. The game uses the rewarded video: the scripts set the slot
/// ("OnAdInit"), load ("LoadExpressRewardAd"), show ("OnExpressRewarAd", loading first when nothing is
/// cached) and drop it ("CleanExpressRewardAd"), and hear "AD_MSG_REWARD_SHOW" and "AD_MSG_REWARD_VERIFY".
/// The other kinds the SDK offers are public operations set up from a test scene's fields. Whatever thread
/// the SDK reports on, the reports are handled on the main thread. Diagnostics go to the engine's console.
/// </summary>
public sealed partial class PangleAdMgr : MonoSingleton<PangleAdMgr>
{
    public const string EventAdInit = "OnAdInit";
    public const string EventLoadExpressRewardAd = "LoadExpressRewardAd";
    public const string EventShowExpressRewardAd = "OnExpressRewarAd";
    public const string EventCleanExpressRewardAd = "CleanExpressRewardAd";
    public const string MsgRewardShow = "AD_MSG_REWARD_SHOW";
    public const string MsgRewardVerify = "AD_MSG_REWARD_VERIFY";
    public const string LoadFirst = "请先加载广告";

    public const int StateIdle = 0;
    public const int StateLoading = 1;
    public const int StateCached = 2;

    // Test-scene fields; looked up by path when a load needs them.
    public Text? information;
    public Text? inputX;
    public Text? inputY;
    public Text? width;
    public Text? height;
    public Text? adsRit;
    public Text? screenOrientation;

    private IAdNative? adNative;
    private IRewardVideoAd? rewardAd;
    private IFullScreenVideoAd? fullScreenVideoAd;
    private ISplashAd? splashAd;
    private INativeAd? mBannerAd;
    private INativeAd? mIntersititialAd;
    private object? activity;
    private INativeAdManager? mNativeAdManager;
    private ISplashAdManager? mSplashAdManager;
    private IExpressAd? mExpressFeedad;
    private IExpressAd? mExpressBannerAd;
    private IExpressAd? mExpressInterstitialAd;
    private int loadState = StateIdle;
    private AdSettings settings = AdSettings.Current;

    public string iosSlotID = "";
    public string AndroidSlotID = "";

    /// <summary>
    /// The SDK that managers made from now on talk to; none (the default) makes each one a fresh local
    /// stand-in from the deployment settings.
    /// </summary>
    public static IAdSdk? Sdk { get; set; }

    /// <summary>Rewarded-video state: <see cref="StateIdle"/>, <see cref="StateLoading"/> or <see cref="StateCached"/>.</summary>
    public int LoadState => loadState;

    public bool HasRewardAd => rewardAd is not null;

    /// <summary>The ad loader, made on first use; every access asks for the SDK's permissions where needed.</summary>
    public IAdNative AdNative
    {
        get
        {
            adNative ??= SdkInUse.CreateAdNative();
            SdkInUse.RequestPermissionIfNecessary();
            return adNative;
        }
    }

    /// <summary>The SDK this manager talks to.</summary>
    public IAdSdk SdkInUse { get; private set; } = null!;

    protected override void OnCreate()
    {
        if (!OnAwake(true))
            return;
        settings = AdSettings.Current;
        SdkInUse = Sdk ?? new LocalAdSdk(settings);
        iosSlotID = settings.RewardSlotIos;
        AndroidSlotID = settings.RewardSlotAndroid;
    }

    protected override void OnStart()
    {
        EventDispatcher.AddEventListener<object?, object?>(EventAdInit, AdInit);
        EventDispatcher.AddEventListener<object?>(EventLoadExpressRewardAd, LoadExpressRewardAd);
        EventDispatcher.AddEventListener(EventShowExpressRewardAd, OnExpressRewarAd);
        EventDispatcher.AddEventListener(EventCleanExpressRewardAd, CleanExpressRewardAd);
        SdkInUse.Init((success, message) => OnMain(() =>
            Log(new string('`', 17) + "初始化" + new string('`', 6) + (success ? "True" : "False") + "-----" + message)));
    }

    protected override void OnDestroy()
    {
        EventDispatcher.RemoveEventListener<object?, object?>(EventAdInit, AdInit);
        EventDispatcher.RemoveEventListener<object?>(EventLoadExpressRewardAd, LoadExpressRewardAd);
        EventDispatcher.RemoveEventListener(EventShowExpressRewardAd, OnExpressRewarAd);
        EventDispatcher.RemoveEventListener(EventCleanExpressRewardAd, CleanExpressRewardAd);
    }

    /// <summary>Stores the text forms of the two rewarded-video slot ids.</summary>
    public void AdInit(object? ios, object? android)
    {
        iosSlotID = TextOf(ios);
        AndroidSlotID = TextOf(android);
    }

    /// <summary>
    /// Loads the rewarded video unless a load is under way; <paramref name="callback"/> (an action, a script
    /// function or none) runs once the video is cached.
    /// </summary>
    public void LoadExpressRewardAd(object? callback)
    {
        if (loadState == StateLoading)
        {
            AdCallback.Release(callback);
            return;
        }
        ReleaseRewardAd();
        loadState = StateLoading;
        var slot = RewardVideoSlot(AndroidSlotID, AdOrientation.Vertical);
        AdNative.LoadRewardVideoAd(slot, new RewardVideoAdListener(this, AdCallback.From(callback)));
    }

    /// <summary>Loads the rewarded video with a built-in slot chosen by the orientation setting, without a callback.</summary>
    public void LoadExpressRewardAd()
    {
        var horizontal = getScreenOrientationConfig() == 1;
        var slot = RewardVideoSlot(horizontal ? settings.ExpressRewardSlotHorizontal : settings.ExpressRewardSlot, AdOrientation.Horizontal);
        AdNative.LoadRewardVideoAd(slot, new ExpressRewardVideoAdListener(this, null));
    }

    /// <summary>Shows the cached video; without one, loads and shows it once it is cached.</summary>
    public void OnExpressRewarAd()
    {
        if (ShowExpressRewardAd())
        {
            loadState = StateIdle;
            return;
        }
        LoadExpressRewardAd(new Action(() => ShowExpressRewardAd()));
    }

    /// <summary>Shows the loaded rewarded video; false, with a console line, when none is loaded.</summary>
    public bool ShowExpressRewardAd()
    {
        if (rewardAd is null)
        {
            Log(LoadFirst);
            return false;
        }
        rewardAd.ShowRewardVideoAd();
        return true;
    }

    /// <summary>Drops the loaded rewarded video and goes back to idle, so that a new load can start.</summary>
    public void CleanExpressRewardAd()
    {
        ReleaseRewardAd();
        loadState = StateIdle;
    }

    /// <summary>The same cycle with a horizontal video, without the loading state.</summary>
    public void OnRewarAd()
    {
        if (!ShowRewardAd())
            LoadRewardAd(new Action(() => ShowRewardAd()));
    }

    public bool ShowRewardAd()
    {
        if (rewardAd is null)
        {
            LogError(LoadFirst);
            return false;
        }
        rewardAd.ShowRewardVideoAd();
        return true;
    }

    public void LoadRewardAd() => LoadRewardAd(null);

    public void LoadRewardAd(object? callback)
    {
        ReleaseRewardAd();
        var slot = RewardVideoSlot(AndroidSlotID, AdOrientation.Horizontal);
        AdNative.LoadRewardVideoAd(slot, new RewardVideoAdListener(this, AdCallback.From(callback)));
    }

    /// <summary>A rewarded video's slot: full-HD portrait pictures, deep links, the player's id.</summary>
    private AdSlot RewardVideoSlot(string codeId, AdOrientation orientation) => new()
    {
        CodeId = codeId,
        SupportDeepLink = true,
        ImageAcceptedWidth = 1080,
        ImageAcceptedHeight = 1920,
        UserId = settings.UserId,
        MediaExtra = "media_extra",
        Orientation = orientation,
    };

    /// <summary>Drops every loaded ad; the express ones are destroyed through the native-ad manager.</summary>
    public void DisposeAds()
    {
        rewardAd = null;
        fullScreenVideoAd = null;
        mBannerAd = null;
        mIntersititialAd = null;
        splashAd = null;
        DestroyExpress(ref mExpressBannerAd);
        DestroyExpress(ref mExpressInterstitialAd);
        DestroyExpress(ref mExpressFeedad);
    }

    public object GetActivity() => activity ??= SdkInUse.GetActivity();

    public INativeAdManager GetNativeAdManager() => mNativeAdManager ??= SdkInUse.GetNativeAdManager();

    public ISplashAdManager GetSplashAdManager() => mSplashAdManager ??= SdkInUse.GetSplashAdManager();

    /// <summary>The integer in the test scene's "Canvas/screenOrientation", 0 when it isn't one.</summary>
    public int getScreenOrientationConfig() =>
        int.TryParse(FieldText(ref screenOrientation, "Canvas/screenOrientation"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;

    private void ReleaseRewardAd()
    {
        rewardAd?.Dispose();
        rewardAd = null;
    }

    /// <summary>Runs <paramref name="report"/> now on the main thread, else at the next frame while this manager lives.</summary>
    private void OnMain(Action report)
    {
        if (MainThread.IsMainThread)
        {
            report();
            return;
        }
        MainThread.Post(() =>
        {
            if (Alive(this))
                report();
        });
    }

    private static void Log(string line) => EngineConsole.Log(line);

    private static void LogError(string line) => EngineConsole.Error(line);

    private static string TextOf(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
}
