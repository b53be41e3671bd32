// The listeners of the other kinds and of app downloads: each hands the SDK's report to the main thread.
public sealed partial class PangleAdMgr
{
    /// <summary>
    /// Receives the result of LoadFullScreenVideoAd. A loaded ad goes to StoreFullScreen, which the
    /// express listener uses too, so whichever of the two kinds loads last occupies the one
    /// fullScreenVideoAd field.
    /// </summary>
    public sealed class FullScreenVideoAdListener(PangleAdMgr example) : IFullScreenVideoAdListener
    {
        /// <summary>
        /// In this initialiser the name on the right is the constructor parameter, while in the
        /// methods below it binds to the field, so the parameter is not captured a second time. The
        /// same holds for the other listeners that declare such fields.
        /// </summary>
        public readonly PangleAdMgr example = example;

        /// <summary>
        /// The code is dropped and only the message logged. A failure leaves fullScreenVideoAd as
        /// it is.
        /// </summary>
        public void OnError(int code, string message) => example.OnMain(() => LogError("OnFullScreenError: " + message));

        public void OnFullScreenVideoAdLoad(IFullScreenVideoAd ad) => example.OnMain(() => example.StoreFullScreen(ad));

        /// <summary>
        /// Empty because the interface demands the method; the ad becomes available through
        /// OnFullScreenVideoAdLoad without waiting for this report.
        /// </summary>
        public void OnFullScreenVideoCached()
        {
        }
    }

    /// <summary>
    /// Handles its reports just as FullScreenVideoAdListener does, down to the log text, so an
    /// error line does not tell the two kinds apart.
    /// </summary>
    public sealed class ExpressFullScreenVideoAdListener(PangleAdMgr example) : IFullScreenVideoAdListener
    {
        public readonly PangleAdMgr example = example;

        public void OnError(int code, string message) => example.OnMain(() => LogError("OnFullScreenError: " + message));

        public void OnFullScreenVideoAdLoad(IFullScreenVideoAd ad) => example.OnMain(() => example.StoreFullScreen(ad));

        public void OnFullScreenVideoCached()
        {
        }
    }

    /// <summary>
    /// StoreFullScreen attaches this to plain and express ads alike.
    /// </summary>
    public sealed class FullScreenAdInteractionListener(PangleAdMgr example) : IFullScreenVideoAdInteractionListener
    {
        public readonly PangleAdMgr example = example;

        public void OnAdShow() => example.OnMain(() => Log("fullScreenVideoAd show"));

        public void OnAdVideoBarClick() => example.OnMain(() => Log("fullScreenVideoAd bar click"));

        public void OnAdClose() => example.OnMain(() =>
        {
            Log("fullScreenVideoAd close");
            // A closed ad counts as used: with the field cleared, the next ShowFullScreenVideoAd
            // reports that nothing is loaded until another load stores an ad.
            example.fullScreenVideoAd = null;
        });

        public void OnVideoComplete() => example.OnMain(() => Log("fullScreenVideoAd complete"));

        public void OnVideoError() => example.OnMain(() => Log("fullScreenVideoAd OnVideoError"));

        public void OnSkippedVideo() => example.OnMain(() => Log("fullScreenVideoAd OnSkippedVideo"));
    }

    /// <summary>
    /// Serves both LoadNativeBannerAd and LoadNativeIntersititialAd and is not told which of them
    /// asked.
    /// </summary>
    public sealed class NativeAdListener(PangleAdMgr example) : INativeAdListener
    {
        public readonly PangleAdMgr example = example;

        public void OnError(int code, string message) => example.OnMain(() => LogError("OnNativeAdError: " + message));

        public void OnNativeAdLoad(IReadOnlyList<INativeAd> ads) => example.OnMain(() =>
        {
            // With at least one ad, both fields end up referring to the same first object, so
            // either show method finds it. An empty list leaves both fields alone, yet the line
            // below is still logged.
            if (ads.Count > 0)
            {
                example.mBannerAd = ads[0];
                example.mIntersititialAd = ads[0];
            }
            Log("OnNativeAdLoad");
        });
    }

    /// <summary>Loads of express ads; <see cref="type"/>: <see cref="TypeFeed"/>, <see cref="TypeBanner"/> or <see cref="TypeInterstitial"/>.</summary>
    public sealed class ExpressAdListener(PangleAdMgr example, int type) : IExpressAdListener
    {
        /// <summary>
        /// These numbers appear in the interaction log lines, as in "type:0" for the feed, and
        /// choose the field that a dislike destroys.
        /// </summary>
        public const int TypeFeed = 0;
        public const int TypeBanner = 1;
        public const int TypeInterstitial = 2;

        public readonly PangleAdMgr example = example;
        public readonly int type = type;

        public void OnError(int code, string message) => example.OnMain(() => LogError("onExpressAdError: " + message));

        public void OnExpressAdLoad(IReadOnlyList<IExpressAd> ads) => example.OnMain(() =>
        {
            Log("OnExpressAdLoad");
            // An empty result stops here, since ads[0] would throw; the fields stay unchanged.
            if (ads.Count == 0)
                return;
            var ad = ads[0];
            switch (type)
            {
                // A feed ad gets its listeners as soon as it loads, and ShowExpressFeedAd sets new
                // ones with a dislike callback. Banner and interstitial ads get theirs in their
                // show methods.
                case TypeFeed:
                    ad.SetExpressInteractionListener(new ExpressAdInteractionListener(example, TypeFeed));
                    ad.SetDownloadListener(new AppDownloadListener(example));
                    example.mExpressFeedad = ad;
                    break;
                case TypeBanner:
                    example.mExpressBannerAd = ad;
                    break;
                // Any type other than 0 or 1 lands here, so a new constant without a case of its
                // own would overwrite the interstitial field.
                default:
                    example.mExpressInterstitialAd = ad;
                    break;
            }
        });
    }

    /// <summary>
    /// Only logs; type changes the text and nothing else.
    /// </summary>
    public sealed class ExpressAdInteractionListener(PangleAdMgr example, int type) : IExpressAdInteractionListener
    {
        public readonly PangleAdMgr example = example;
        public readonly int type = type;

        public void OnAdClicked() => example.OnMain(() => Log("express OnAdClicked,type:" + type));

        public void OnAdShow() => example.OnMain(() => Log("express OnAdShow,type:" + type));

        public void OnAdViewRenderError(int code, string message) => example.OnMain(() => Log("express OnAdViewRenderError,type:" + type));

        public void OnAdViewRenderSucc(float width, float height) => example.OnMain(() => Log("express OnAdViewRenderSucc,type:" + type));

        /// <summary>
        /// Closing does not clear the ad's field. DestroyExpress does that, on a dislike choice or
        /// at the start of the next load.
        /// </summary>
        public void OnAdClose() => example.OnMain(() => Log("express OnAdClose,type:" + type));

        public void OnAdRemoved() => example.OnMain(() => Log("express onAdRemoved,type:" + type));
    }

    /// <summary>The "not interested" dialog; a choice destroys the banner (type 1) or the feed ad (type 0).</summary>
    public sealed class ExpressAdDislikeCallback(PangleAdMgr example, int type) : IDislikeInteractionListener
    {
        public readonly PangleAdMgr example = example;
        public readonly int type = type;

        public void OnShow() => example.OnMain(() => Log("express dislike OnShow"));

        public void OnCancel() => example.OnMain(() => Log("express dislike OnCancel"));

        public void OnSelected(int position, string value) => example.OnMain(() =>
        {
            Log("express dislike OnSelected:" + value);
            // The ad destroyed is the one the field holds when this runs on the main thread.
            // DestroyExpress also nulls the field, so a repeated choice does nothing until another
            // ad is stored. Type 2 matches neither branch and is only logged.
            if (type == ExpressAdListener.TypeBanner)
                example.DestroyExpress(ref example.mExpressBannerAd);
            else if (type == ExpressAdListener.TypeFeed)
                example.DestroyExpress(ref example.mExpressFeedad);
        });
    }

    /// <summary>Splash loads: a loaded splash is shown at once through the splash manager.</summary>
    public class SplashAdListener(PangleAdMgr example) : ISplashAdListener
    {
        public const int INTERACTION_TYPE_DOWNLOAD = ISplashAd.InteractionTypeDownload;

        public readonly PangleAdMgr example = example;
        /// <summary>
        /// Null until a splash has loaded; Remove reads it together with splashAdManager to take
        /// the view down.
        /// </summary>
        public object? activity;
        public ISplashAdManager? splashAdManager;

        public void OnError(int code, string message) => example.OnMain(() => LogError("splash load Onerror:" + code + ":" + message));

        /// <summary>
        /// The order matters: activity and splashAdManager are set and the listeners attached
        /// before ShowSplashAd, so a skip or close reported right after showing is heard and finds
        /// what it needs to remove the view.
        /// </summary>
        public void OnSplashAdLoad(ISplashAd ad) => example.OnMain(() =>
        {
            example.splashAd = ad;
            Log("splash load Onsucc:");
            activity = example.GetActivity();
            splashAdManager = example.GetSplashAdManager();
            ad.SetSplashInteractionListener(MakeInteractionListener());
            if (ad.GetInteractionType() == INTERACTION_TYPE_DOWNLOAD)
            {
                Log("splash is download type ");
                ad.SetDownloadListener(new AppDownloadListener(example));
            }
            splashAdManager.ShowSplashAd(activity, ad);
        });

        /// <summary>
        /// Lets the express variant supply its own listener. It is called once an ad has loaded,
        /// not from the constructor, so an override can rely on a fully built object.
        /// </summary>
        private protected virtual ISplashAdInteractionListener MakeInteractionListener() => new SplashAdInteractionListener(this);

        /// <summary>A click (not a download), skip, time-out or close takes the splash view away.</summary>
        public class SplashAdInteractionListener(SplashAdListener owner) : ISplashAdInteractionListener
        {
            public readonly SplashAdListener owner = owner;

            public void OnAdClicked(int type) => owner.example.OnMain(() =>
            {
                Log("splash Ad OnAdClicked type " + type);
                // A download click keeps the splash up until a skip, time-out or close.
                if (type != INTERACTION_TYPE_DOWNLOAD)
                    Remove();
            });

            public void OnAdShow(int type)
            {
            }

            public void OnAdSkip() => owner.example.OnMain(Remove);

            public void OnAdTimeOver() => owner.example.OnMain(Remove);

            public void OnAdClose() => owner.example.OnMain(Remove);

            private void Remove()
            {
                // Several reports can lead here, and activity is not cleared, so a skip followed
                // by a close calls DestroySplashView twice.
                if (owner.activity is not null)
                    owner.splashAdManager?.DestroySplashView(owner.activity);
            }
        }
    }

    /// <summary>
    /// Loads and shows as its base does and differs only in the type of its interaction listener,
    /// which adds no behaviour.
    /// </summary>
    public sealed class ExpressSplashAdListener(PangleAdMgr example) : SplashAdListener(example)
    {
        private protected override ISplashAdInteractionListener MakeInteractionListener() => new ExpressSplashAdInteractionListener(this);

        public sealed class ExpressSplashAdInteractionListener(SplashAdListener owner) : SplashAdInteractionListener(owner);
    }

    /// <summary>App downloads that an ad started.</summary>
    public sealed class AppDownloadListener(PangleAdMgr example) : IAppDownloadListener
    {
        public readonly PangleAdMgr example = example;

        public void OnIdle()
        {
        }

        /// <summary>
        /// The text says that the download is running and that tapping the download area pauses it;
        /// byte counts and names are not logged.
        /// </summary>
        public void OnDownloadActive(long totalBytes, long currBytes, string fileName, string appName) =>
            example.OnMain(() => Log("下载中，点击下载区域暂停"));

        public void OnDownloadPaused(long totalBytes, long currBytes, string fileName, string appName) =>
            example.OnMain(() => Log("下载暂停，点击下载区域继续"));

        /// <summary>
        /// The one download report logged as an error; its text offers a tap to download again.
        /// </summary>
        public void OnDownloadFailed(long totalBytes, long currBytes, string fileName, string appName) =>
            example.OnMain(() => LogError("下载失败，点击下载区域重新下载"));

        public void OnDownloadFinished(long totalBytes, string fileName, string appName) =>
            example.OnMain(() => Log("下载完成，点击下载区域重新下载"));

        public void OnInstalled(string fileName, string appName) =>
            example.OnMain(() => Log("安装完成，点击下载区域打开"));
    }

    /// <summary>
    /// Both callers come through OnMain, so the field is written on the main thread. The listeners
    /// go on before the field is assigned, so any ad that ShowFullScreenVideoAd can see already
    /// reports its close and its downloads.
    /// </summary>
    private void StoreFullScreen(IFullScreenVideoAd ad)
    {
        Log("OnFullScreenAdLoad");
        ad.SetFullScreenVideoAdInteractionListener(new FullScreenAdInteractionListener(this));
        ad.SetDownloadListener(new AppDownloadListener(this));
        fullScreenVideoAd = ad;
    }
}
