using ZephraEngine;

// The rewarded video's listeners: each hands the SDK's report to the main thread.
public sealed partial class PangleAdMgr
{
    /// <summary>Results of a rewarded-video load; <see cref="cb"/> runs once the video is cached.</summary>
    public class RewardVideoAdListener(PangleAdMgr example, Action? cb) : IRewardVideoAdListener
    {
        public readonly PangleAdMgr example = example;
        public Action? cb = cb;

        public void OnError(int code, string message) => example.OnMain(() =>
        {
            // The state stays "loading": a further load waits for "CleanExpressRewardAd".
            LogError("OnRewardError: " + message);
            cb = null;
        });

        public void OnRewardVideoAdLoad(IRewardVideoAd ad) => example.OnMain(() =>
        {
            Log("OnRewardVideoAdLoad");
            ad.SetRewardAdInteractionListener(new RewardAdInteractionListener(example, ad));
            ad.SetDownloadListener(new AppDownloadListener(example));
            example.rewardAd = ad;
        });

        public void OnRewardVideoCached() => example.OnMain(() =>
        {
            Log("OnRewardVideoCached");
            example.loadState = StateCached;
            var callback = cb;
            cb = null;
            if (callback is not null)
                Utilities.SafeInvoke(callback);
        });
    }

    /// <summary>Results of the express rewarded-video load; the same reports.</summary>
    public sealed class ExpressRewardVideoAdListener(PangleAdMgr example, Action? cb) : RewardVideoAdListener(example, cb);

    /// <summary>The playback of <see cref="ad"/>.</summary>
    public sealed class RewardAdInteractionListener(PangleAdMgr example, IRewardVideoAd ad) : IRewardAdInteractionListener
    {
        public readonly PangleAdMgr example = example;
        public readonly IRewardVideoAd ad = ad;

        public void OnAdShow() => example.OnMain(() =>
        {
            Log("rewardVideoAd show");
            LuaHelper.SendEvent(MsgRewardShow);
        });

        public void OnAdVideoBarClick() => example.OnMain(() => Log("rewardVideoAd bar click"));

        public void OnAdClose() => example.OnMain(() =>
        {
            Log("rewardVideoAd close");
            // Only this video goes: one loaded while it played stays ready.
            if (ReferenceEquals(example.rewardAd, ad))
                example.rewardAd = null;
        });

        public void OnVideoComplete() => example.OnMain(() => Log("rewardVideoAd complete"));

        public void OnVideoError() => example.OnMain(() => LogError("rewardVideoAd error"));

        public void OnRewardVerify(bool rewardVerify, int rewardAmount, string rewardName) => example.OnMain(() =>
        {
            Log("verify:" + (rewardVerify ? "True" : "False") + " amount:" + rewardAmount + " name:" + rewardName);
            LuaHelper.SendEvent(MsgRewardVerify, rewardVerify, rewardAmount, rewardName);
        });
    }
}
