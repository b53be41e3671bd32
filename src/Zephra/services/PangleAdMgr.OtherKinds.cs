/*
 * Requests and presents these ads in pairs of Load and Show methods that meet in fields shared
 * with the listeners. A Load method passes AdNative an AdSlot, with its slot identifier mostly
 * from the settings, and a listener that later stores the ad on the main thread. A Show method
 * reads that field and calls NothingLoaded while it is null, so a load must have finished first.
 * Splash ads have no Show method, because their listener shows them on arrival.
 */
using System.Globalization;
using Vessa;
using Vessa.UI;

// The kinds no host code calls: splash, native, full-screen video and express ads, configured from the
// test scene's fields ("Canvas/Width", "Canvas/Height", "Canvas/AdsRit", "Canvas/screenOrientation").
public sealed partial class PangleAdMgr
{
    public const string WidthPath = "Canvas/Width";
    public const string HeightPath = "Canvas/Height";
    public const string AdsRitPath = "Canvas/AdsRit";
    /// <summary>
    /// 30000 ms is 30 seconds; ShowExpressBannerAd sets it on the banner before showing it.
    /// </summary>
    public const int BannerSlideIntervalMs = 30000;

    public void LoadSplashAd() => LoadSplash(express: false);

    public void LoadExpressSplashAd() => LoadSplash(express: true);

    public void LoadNativeBannerAd()
    {
        // The old ad goes before the request is made, so a show during the load reports that
        // nothing is loaded instead of presenting the earlier banner.
        mBannerAd?.Dispose();
        mBannerAd = null;
        // The fallback height below uses integer division first, so it moves in steps: a width of
        // 1080 gives 1 * 257 = 257, 1200 gives 514, and anything under 600 gives 0. A positive
        // "Canvas/Height" replaces it.
        var w = RequestedWidth();
        AdNative.LoadNativeAd(new AdSlot
        {
            CodeId = settings.NativeBannerSlot,
            SupportDeepLink = true,
            ImageAcceptedWidth = w,
            ImageAcceptedHeight = RequestedHeight(w / 600 * 257),
            NativeAdType = AdNativeType.Banner,
            AdCount = 1,
        }, new NativeAdListener(this));
    }

    public void ShowNativeBannerAd()
    {
        if (mBannerAd is null)
        {
            NothingLoaded();
            return;
        }
        GetNativeAdManager().ShowNativeBannerAd(GetActivity(), mBannerAd);
    }

    public void LoadNativeIntersititialAd()
    {
        mIntersititialAd?.Dispose();
        mIntersititialAd = null;
        // The size is fixed at 600 by 257 here; the width and height fields of the scene are not
        // read.
        AdNative.LoadNativeAd(new AdSlot
        {
            CodeId = settings.NativeInterstitialSlot,
            SupportDeepLink = true,
            ImageAcceptedWidth = 600,
            ImageAcceptedHeight = 257,
            NativeAdType = AdNativeType.Interaction,
            AdCount = 1,
        }, new NativeAdListener(this));
    }

    public void ShowNativeIntersititialAd()
    {
        if (mIntersititialAd is null)
        {
            NothingLoaded();
            return;
        }
        GetNativeAdManager().ShowNativeIntersititialAd(GetActivity(), mIntersititialAd);
    }

    public void LoadFullScreenVideoAd()
    {
        fullScreenVideoAd?.Dispose();
        fullScreenVideoAd = null;
        LoadFullScreen(settings.FullScreenSlot, settings.FullScreenSlotHorizontal, new FullScreenVideoAdListener(this));
    }

    public void ShowFullScreenVideoAd()
    {
        if (fullScreenVideoAd is null)
        {
            NothingLoaded();
            return;
        }
        fullScreenVideoAd.ShowFullScreenVideoAd();
    }

    public void LoadExpressFullScreenVideoAd() =>
        LoadFullScreen(settings.ExpressFullScreenSlot, settings.ExpressFullScreenSlotHorizontal, new ExpressFullScreenVideoAdListener(this));

    /// <summary>
    /// Both full-screen kinds are stored in fullScreenVideoAd, so one show method serves them.
    /// </summary>
    public void ShowExpressFullScreenVideoAd() => ShowFullScreenVideoAd();

    public void LoadExpressBannerAd()
    {
        DestroyExpress(ref mExpressBannerAd);
        // Text in "Canvas/AdsRit" takes the place of the configured slot identifier; an empty or
        // missing field leaves the setting in force.
        var rit = FieldText(ref adsRit, AdsRitPath);
        var w = RequestedWidth();
        // Written on every load and not a sign of failure. The figure comes from the screen's
        // width, so it can differ from the height requested below when the scene fields hold
        // numbers.
        LogError("SetExpressViewAcceptedSize:" + Screen.Width / 600 * 90);
        AdNative.LoadExpressBannerAd(new AdSlot
        {
            CodeId = string.IsNullOrEmpty(rit) ? settings.ExpressBannerSlot : rit,
            ExpressViewAcceptedWidth = w,
            ExpressViewAcceptedHeight = RequestedHeight(w / 600 * 90),
            SupportDeepLink = true,
            ImageAcceptedWidth = 1080,
            ImageAcceptedHeight = 1920,
            AdCount = 1,
            Orientation = AdOrientation.Horizontal,
        }, new ExpressAdListener(this, ExpressAdListener.TypeBanner));
    }

    public void ShowExpressBannerAd()
    {
        if (mExpressBannerAd is null)
        {
            NothingLoaded();
            return;
        }
        mExpressBannerAd.SetSlideIntervalTime(BannerSlideIntervalMs);
        // The same two objects are set on the ad and handed to the manager, so reports arriving by
        // either route reach the same listener.
        var listener = new ExpressAdInteractionListener(this, ExpressAdListener.TypeBanner);
        var dislike = new ExpressAdDislikeCallback(this, ExpressAdListener.TypeBanner);
        mExpressBannerAd.SetExpressInteractionListener(listener);
        mExpressBannerAd.SetDislikeCallback(dislike);
        mExpressBannerAd.SetDownloadListener(new AppDownloadListener(this));
        GetNativeAdManager().ShowExpressBannerAd(GetActivity(), mExpressBannerAd, listener, dislike);
    }

    public void LoadExpressInterstitialAd()
    {
        DestroyExpress(ref mExpressInterstitialAd);
        // Integer division again sets the fallback height: a width of 1080 gives 5 * 300 = 1500,
        // the same as a width of 1000.
        var w = RequestedWidth();
        AdNative.LoadExpressInterstitialAd(new AdSlot
        {
            CodeId = settings.ExpressInterstitialSlot,
            ExpressViewAcceptedWidth = w,
            ExpressViewAcceptedHeight = RequestedHeight(w / 200 * 300),
            SupportDeepLink = true,
            AdCount = 1,
            ImageAcceptedWidth = 1080,
            ImageAcceptedHeight = 1920,
        }, new ExpressAdListener(this, ExpressAdListener.TypeInterstitial));
    }

    public void ShowExpressInterstitialAd()
    {
        if (mExpressInterstitialAd is null)
        {
            NothingLoaded();
            return;
        }
        // Its interaction reports carry type 1.
        var listener = new ExpressAdInteractionListener(this, ExpressAdListener.TypeBanner);
        mExpressInterstitialAd.SetExpressInteractionListener(listener);
        mExpressInterstitialAd.SetDownloadListener(new AppDownloadListener(this));
        GetNativeAdManager().ShowExpressIntersititialAd(GetActivity(), mExpressInterstitialAd, listener);
    }

    public void LoadExpressFeedAd()
    {
        DestroyExpress(ref mExpressFeedad);
        // The accepted view size is a constant 350 by 0, independent of the screen and the scene
        // fields.
        AdNative.LoadNativeExpressAd(new AdSlot
        {
            CodeId = settings.ExpressFeedSlot,
            ExpressViewAcceptedWidth = 350,
            ExpressViewAcceptedHeight = 0,
            SupportDeepLink = true,
            ImageAcceptedWidth = 1080,
            ImageAcceptedHeight = 1920,
            Orientation = AdOrientation.Horizontal,
            AdCount = 1,
        }, new ExpressAdListener(this, ExpressAdListener.TypeFeed));
    }

    public void ShowExpressFeedAd()
    {
        if (mExpressFeedad is null)
        {
            NothingLoaded();
            return;
        }
        var listener = new ExpressAdInteractionListener(this, ExpressAdListener.TypeFeed);
        var dislike = new ExpressAdDislikeCallback(this, ExpressAdListener.TypeFeed);
        mExpressFeedad.SetExpressInteractionListener(listener);
        mExpressFeedad.SetDislikeCallback(dislike);
        mExpressFeedad.SetDownloadListener(new AppDownloadListener(this));
        GetNativeAdManager().ShowExpressFeedAd(GetActivity(), mExpressFeedad, listener, dislike);
    }

    private void LoadSplash(bool express)
    {
        // Only the value 1 selects the horizontal slots; any other value selects the vertical
        // ones. With express true and the value 1, the identifier is ExpressSplashSlotHorizontal.
        var horizontal = getScreenOrientationConfig() == 1;
        var slot = new AdSlot
        {
            CodeId = express
                ? (horizontal ? settings.ExpressSplashSlotHorizontal : settings.ExpressSplashSlot)
                : (horizontal ? settings.SplashSlotHorizontal : settings.SplashSlot),
            SupportDeepLink = true,
            ImageAcceptedWidth = 1080,
            ImageAcceptedHeight = 1920,
            ExpressViewAcceptedWidth = express ? Screen.Width : 0,
            ExpressViewAcceptedHeight = express ? Screen.Height : 0,
        };
        // The listener must match the slot's kind; it stores the splash and shows it, so nothing
        // further needs to be called.
        AdNative.LoadSplashAd(slot, express ? new ExpressSplashAdListener(this) : new SplashAdListener(this));
    }

    private void LoadFullScreen(string verticalSlot, string horizontalSlot, IFullScreenVideoAdListener listener)
    {
        // The configuration decides only which identifier is used; the slot's Orientation is
        // Horizontal in both cases.
        var horizontal = getScreenOrientationConfig() == 1;
        AdNative.LoadFullScreenVideoAd(new AdSlot
        {
            CodeId = horizontal ? horizontalSlot : verticalSlot,
            SupportDeepLink = true,
            ImageAcceptedWidth = 1080,
            ImageAcceptedHeight = 1920,
            Orientation = AdOrientation.Horizontal,
        }, listener);
    }

    /// <summary>
    /// Takes the field by reference so that it can null it after the manager has destroyed the ad,
    /// leaving no reference to a destroyed one. A null field is a no-op, which lets the load
    /// methods call this unconditionally.
    /// </summary>
    private void DestroyExpress(ref IExpressAd? ad)
    {
        if (ad is null)
            return;
        GetNativeAdManager().DestroyExpressAd(ad);
        ad = null;
    }

    /// <summary>
    /// Every show method ends here when its field is null; the message goes to the log and, if the
    /// information text is alive, onto the screen.
    /// </summary>
    private void NothingLoaded()
    {
        LogError(LoadFirst);
        if (Alive(information))
            information!.text = LoadFirst;
    }

    /// <summary>"Canvas/Width" as a number; 0 or not a number means the screen's width.</summary>
    private int RequestedWidth()
    {
        // "720" gives 720, while "-5" parses but fails the test below and gives the screen's
        // width.
        var w = NumberIn(FieldText(ref width, WidthPath));
        return w > 0 ? w : Screen.Width;
    }

    /// <summary>"Canvas/Height" as a number; 0 or not a number means <paramref name="fallback"/>.</summary>
    private int RequestedHeight(int fallback)
    {
        var h = NumberIn(FieldText(ref height, HeightPath));
        return h > 0 ? h : fallback;
    }

    /// <summary>The text of a test-scene field, found by its path the first time; "" without one.</summary>
    private static string FieldText(ref Text? field, string path)
    {
        // The found component is cached in the caller's field. One that is no longer alive is
        // looked up again, and a missing object or component is searched for on each call.
        if (!Alive(field))
            field = SceneManager.FindObject(path)?.GetComponent<Text>();
        return field?.text ?? "";
    }

    /// <summary>
    /// Surrounding spaces are accepted, so " 720 " gives 720. Empty text, "12.5" and values beyond
    /// the int range, such as "3000000000", give 0, which both callers treat as not set.
    /// </summary>
    private static int NumberIn(string text) =>
        int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
