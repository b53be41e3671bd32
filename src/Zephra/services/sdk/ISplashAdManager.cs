/// <summary>The advertising SDK's platform manager of splash ads.</summary>
public interface ISplashAdManager
{
    void ShowSplashAd(object activity, ISplashAd ad);

    void DestroySplashView(object activity);
}
