/// <summary>The advertising SDK's ad loader: each load reports once through its listener.</summary>
public interface IAdNative
{
    void LoadRewardVideoAd(AdSlot slot, IRewardVideoAdListener listener);

    void LoadFullScreenVideoAd(AdSlot slot, IFullScreenVideoAdListener listener);

    void LoadSplashAd(AdSlot slot, ISplashAdListener listener);

    void LoadNativeAd(AdSlot slot, INativeAdListener listener);

    void LoadNativeExpressAd(AdSlot slot, IExpressAdListener listener);

    void LoadExpressBannerAd(AdSlot slot, IExpressAdListener listener);

    void LoadExpressInterstitialAd(AdSlot slot, IExpressAdListener listener);
}
