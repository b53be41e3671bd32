/// <summary>The stand-in's rewarded video: plays once in the video window and earns the reward when it runs to its end.</summary>
public sealed class LocalRewardVideoAd(AdSettings settings) : LocalVideoAd(settings), IRewardVideoAd
{
    private IRewardAdInteractionListener? _listener;

    protected override bool Rewarded => true;

    public void SetRewardAdInteractionListener(IRewardAdInteractionListener listener) => _listener = listener;

    public void ShowRewardVideoAd() => Show(_listener is { } listener ? listener.OnVideoError : null);

    protected override void OnShown() => _listener?.OnAdShow();

    protected override void OnCompleted()
    {
        _listener?.OnVideoComplete();
        _listener?.OnRewardVerify(true, Settings.RewardAmount, Settings.RewardName);
    }

    protected override void OnClosed(bool completed) => _listener?.OnAdClose();
}
