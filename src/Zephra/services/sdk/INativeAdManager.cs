/// <summary>The advertising SDK's platform manager of native and express ads.</summary>
public interface INativeAdManager
{
    void ShowNativeBannerAd(object activity, INativeAd ad);

    void ShowNativeIntersititialAd(object activity, INativeAd ad);

    /// <summary>
    /// The listener comes with the show call; LocalNativeAdManager reports to it before returning,
    /// so it must be ready for callbacks by then.
    /// </summary>
    void ShowExpressBannerAd(object activity, IExpressAd ad, IExpressAdInteractionListener listener, IDislikeInteractionListener dislike);

    void ShowExpressIntersititialAd(object activity, IExpressAd ad, IExpressAdInteractionListener listener);

    void ShowExpressFeedAd(object activity, IExpressAd ad, IExpressAdInteractionListener listener, IDislikeInteractionListener dislike);

    /// <summary>
    /// LocalNativeAdManager carries this out by disposing the ad.
    /// </summary>
    void DestroyExpressAd(IExpressAd ad);
}
