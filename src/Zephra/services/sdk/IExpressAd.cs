/// <summary>A loaded express ad (banner, interstitial or feed) of the advertising SDK; the native-ad manager shows it.</summary>
public interface IExpressAd : IDisposable
{
    void SetSlideIntervalTime(int milliseconds);

    void SetExpressInteractionListener(IExpressAdInteractionListener listener);

    void SetDislikeCallback(IDislikeInteractionListener listener);

    void SetDownloadListener(IAppDownloadListener listener);
}
