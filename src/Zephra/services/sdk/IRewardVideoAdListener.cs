/// <summary>Results of a rewarded-video load: the video, then its being ready to play; or an error.</summary>
public interface IRewardVideoAdListener
{
    void OnError(int code, string message);

    void OnRewardVideoAdLoad(IRewardVideoAd ad);

    void OnRewardVideoCached();
}
