/// <summary>The stand-in's rewarded video: plays once in the video window and earns the reward when it runs to its end.</summary>
public sealed class LocalRewardVideoAd(AdSettings settings) : ILocalVideoPlayback, IRewardVideoAd
{
    private IRewardAdInteractionListener? _listener;
    private bool _shown;

    public IAppDownloadListener? DownloadListener { get; private set; }

    public bool Released { get; private set; }

    bool ILocalVideoPlayback.Rewarded => true;

    public void SetRewardAdInteractionListener(IRewardAdInteractionListener listener) => _listener = listener;

    public void SetDownloadListener(IAppDownloadListener listener) => DownloadListener = listener;

    /// <summary>Opens the video window; a second show, a released video or a window that can't be made is a video error.</summary>
    public void ShowRewardVideoAd()
    {
        if (_shown || Released || LocalVideoWindow.Open(this, settings.VideoSeconds) is null)
        {
            _listener?.OnVideoError();
            return;
        }
        _shown = true;
    }

    // A video that plays on goes on playing: its window belongs to the player until closed.
    public void Dispose() => Released = true;

    void ILocalVideoPlayback.Shown() => _listener?.OnAdShow();

    void ILocalVideoPlayback.Completed()
    {
        _listener?.OnVideoComplete();
        _listener?.OnRewardVerify(true, settings.RewardAmount, settings.RewardName);
    }

    void ILocalVideoPlayback.Closed(bool completed) => _listener?.OnAdClose();
}
