/// <summary>The stand-in's native-ad manager: a shown express ad reports that it rendered and showed; every call is recorded.</summary>
public sealed class LocalNativeAdManager : INativeAdManager
{
    /// <summary>
    /// Native and express ads share this list, so it keeps the order across both kinds. Showing the
    /// same ad twice adds two entries.
    /// </summary>
    private readonly List<(string Kind, object Ad)> _shown = [];

    /// <summary>What was shown, in order, by kind ("nativeBanner", "expressFeed", ...).</summary>
    public IReadOnlyList<(string Kind, object Ad)> Shown => _shown;

    public void ShowNativeBannerAd(object activity, INativeAd ad) => _shown.Add(("nativeBanner", ad));

    public void ShowNativeIntersititialAd(object activity, INativeAd ad) => _shown.Add(("nativeInterstitial", ad));

    public void ShowExpressBannerAd(object activity, IExpressAd ad, IExpressAdInteractionListener listener, IDislikeInteractionListener dislike) =>
        ShowExpress("expressBanner", ad, listener);

    public void ShowExpressIntersititialAd(object activity, IExpressAd ad, IExpressAdInteractionListener listener) =>
        ShowExpress("expressInterstitial", ad, listener);

    public void ShowExpressFeedAd(object activity, IExpressAd ad, IExpressAdInteractionListener listener, IDislikeInteractionListener dislike) =>
        ShowExpress("expressFeed", ad, listener);

    /// <summary>
    /// Disposes the ad but leaves its entry in the list, which is a history of shows rather than of
    /// ads still on screen.
    /// </summary>
    public void DestroyExpressAd(IExpressAd ad) => ad.Dispose();

    private void ShowExpress(string kind, IExpressAd ad, IExpressAdInteractionListener listener)
    {
        // Recorded before the callbacks, so a listener that reads Shown already finds this ad.
        _shown.Add((kind, ad));
        // Only LocalExpressAd exposes its slot; for another IExpressAd this is null and the size
        // below falls back to 0 by 0.
        var slot = (ad as LocalExpressAd)?.Slot;
        // Both reports run before the show call returns, render first and then show. A slot
        // accepting 600 by 90 reports exactly 600 and 90.
        listener.OnAdViewRenderSucc(slot?.ExpressViewAcceptedWidth ?? 0, slot?.ExpressViewAcceptedHeight ?? 0);
        listener.OnAdShow();
    }
}
