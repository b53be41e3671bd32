/// <summary>A loaded rewarded video of the advertising SDK.</summary>
public interface IRewardVideoAd : IDisposable
{
    void SetRewardAdInteractionListener(IRewardAdInteractionListener listener);

    void SetDownloadListener(IAppDownloadListener listener);

    void ShowRewardVideoAd();
}
