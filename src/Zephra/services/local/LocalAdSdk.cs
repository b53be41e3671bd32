/*
 * Answers ad requests locally: each load method passes its kind, the listener's error method and a
 * success step to Load, which records the request and leaves the outcome to Later. Later waits out
 * the delay on a thread-pool task and calls the listener from there, so listeners must move to
 * their own thread themselves. Init goes straight to Later, so it reports success even while
 * FailLoads is set. One object is both the SDK and its ad loader, so everything loaded through it
 * lands in the same record.
 */
using Vessa;

/// <summary>
/// The local stand-in of the advertising SDK. Loads finish after <see cref="AdSettings.LoadDelayMs"/> and
/// report on a worker thread, as the SDK's do; with <see cref="FailLoads"/> set every load reports an
/// error. Videos play in a full-screen window with a countdown and a close button. Records what it was
/// asked, for tests.
/// </summary>
public sealed class LocalAdSdk : IAdSdk, IAdNative
{
    public const int NoAdCode = 20001;
    public const string NoAdMessage = "no ad to show (the local stand-in was told to fail its loads)";
    public const string ReadyMessage = "local advertising stand-in ready";

    /// <summary>
    /// Guards _loads, which may be read on one thread while another asks for a load.
    /// </summary>
    private readonly object _gate = new();
    private readonly List<(string Kind, AdSlot Slot)> _loads = [];
    private readonly object _activity = new LocalActivity();

    public LocalAdSdk(AdSettings settings)
    {
        Settings = settings;
        // Only the starting value comes from the settings; setting the field later leaves Settings
        // as it was.
        FailLoads = settings.FailLoads;
        NativeAdManager = new LocalNativeAdManager();
        SplashAdManager = new LocalSplashAdManager();
    }

    public AdSettings Settings { get; }

    /// <summary>While set, loads report an error instead of an ad.</summary>
    public volatile bool FailLoads;

    public LocalNativeAdManager NativeAdManager { get; }

    public LocalSplashAdManager SplashAdManager { get; }

    public int PermissionRequests { get; private set; }

    /// <summary>Every load asked for so far: its kind and its slot.</summary>
    public IReadOnlyList<(string Kind, AdSlot Slot)> Loads
    {
        get
        {
            // The copy lets a caller go through the loads while new ones are added; it doesn't
            // grow afterwards.
            lock (_gate)
                return [.. _loads];
        }
    }

    public void Init(Action<bool, string> callback) => Later(() => callback(true, ReadyMessage));

    public IAdNative CreateAdNative() => this;

    public void RequestPermissionIfNecessary() => PermissionRequests++;

    public object GetActivity() => _activity;

    public INativeAdManager GetNativeAdManager() => NativeAdManager;

    public ISplashAdManager GetSplashAdManager() => SplashAdManager;

    /// <summary>
    /// The order matters: PangleAdMgr stores the ad on the first report, and on the second runs a
    /// callback that may show the stored ad.
    /// </summary>
    public void LoadRewardVideoAd(AdSlot slot, IRewardVideoAdListener listener) => Load("reward", slot, listener.OnError, () =>
    {
        listener.OnRewardVideoAdLoad(new LocalRewardVideoAd(Settings));
        listener.OnRewardVideoCached();
    });

    public void LoadFullScreenVideoAd(AdSlot slot, IFullScreenVideoAdListener listener) => Load("fullscreen", slot, listener.OnError, () =>
    {
        listener.OnFullScreenVideoAdLoad(new LocalFullScreenVideoAd(Settings));
        listener.OnFullScreenVideoCached();
    });

    public void LoadSplashAd(AdSlot slot, ISplashAdListener listener) =>
        Load("splash", slot, listener.OnError, () => listener.OnSplashAdLoad(new LocalSplashAd()));

    /// <summary>
    /// Many runs inside the success step, so the ads are made on the worker after the delay, and a
    /// failed load makes none.
    /// </summary>
    public void LoadNativeAd(AdSlot slot, INativeAdListener listener) =>
        Load("native", slot, listener.OnError, () => listener.OnNativeAdLoad(Many(slot, () => new LocalNativeAd(slot))));

    public void LoadNativeExpressAd(AdSlot slot, IExpressAdListener listener) =>
        Load("expressFeed", slot, listener.OnError, () => listener.OnExpressAdLoad(Many(slot, () => new LocalExpressAd(slot))));

    public void LoadExpressBannerAd(AdSlot slot, IExpressAdListener listener) =>
        Load("expressBanner", slot, listener.OnError, () => listener.OnExpressAdLoad(Many(slot, () => new LocalExpressAd(slot))));

    public void LoadExpressInterstitialAd(AdSlot slot, IExpressAdListener listener) =>
        Load("expressInterstitial", slot, listener.OnError, () => listener.OnExpressAdLoad(Many(slot, () => new LocalExpressAd(slot))));

    private void Load(string kind, AdSlot slot, Action<int, string> fail, Action succeed)
    {
        lock (_gate)
            _loads.Add((kind, slot));
        // Read when the load is asked for, so changing FailLoads during the delay affects only
        // later loads.
        var failing = FailLoads;
        Later(() =>
        {
            if (failing)
                fail(NoAdCode, NoAdMessage);
            else
                succeed();
        });
    }

    /// <summary>Reports on a worker thread once the load delay has passed.</summary>
    private void Later(Action report)
    {
        var delay = Settings.LoadDelayMs;
        _ = Task.Run(async () =>
        {
            // A delay of 0 still reports from the pool. The test also keeps negative values from
            // Task.Delay, where -1 would wait for ever.
            if (delay > 0)
                await Task.Delay(delay).ConfigureAwait(false);
            // Nobody awaits the task, so an exception from a listener would otherwise vanish. It
            // also ends the report: if the "loaded" step throws, "cached" is not sent.
            try
            {
                report();
            }
            catch (Exception e)
            {
                EngineConsole.Error("[LocalAdSdk] a report failed: " + e.Message);
            }
        });
    }

    private static IReadOnlyList<T> Many<T>(AdSlot slot, Func<T> make)
    {
        // A negative capacity would throw. With AdCount -1 the capacity is 0 and the loop doesn't
        // run, so the listener gets an empty list.
        var ads = new List<T>(Math.Max(0, slot.AdCount));
        for (var i = 0; i < slot.AdCount; i++)
            ads.Add(make());
        return ads;
    }

    private sealed class LocalActivity
    {
        public override string ToString() => "LocalActivity";
    }
}
