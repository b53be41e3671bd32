/// <summary>
/// A stand-in video ad: shown once, in the video window; a second show, a released video or a window that
/// can't be made is a video error. A video that plays on after <see cref="Dispose"/> goes on playing: its
/// window belongs to the player until closed.
/// </summary>
public abstract class LocalVideoAd(AdSettings settings) : ILocalVideoPlayback
{
    private bool _shown;

    public IAppDownloadListener? DownloadListener { get; private set; }

    public bool Released { get; private set; }

    protected AdSettings Settings => settings;

    bool ILocalVideoPlayback.Rewarded => Rewarded;

    /// <summary>Whether playing to the end earns the reward.</summary>
    protected abstract bool Rewarded { get; }

    public void SetDownloadListener(IAppDownloadListener listener) => DownloadListener = listener;

    public void Dispose() => Released = true;

    void ILocalVideoPlayback.Shown() => OnShown();

    void ILocalVideoPlayback.Completed() => OnCompleted();

    void ILocalVideoPlayback.Closed(bool completed) => OnClosed(completed);

    protected abstract void OnShown();

    /// <summary>The countdown ran out: the video played to its end.</summary>
    protected abstract void OnCompleted();

    /// <summary>The player closed the window; <paramref name="completed"/> tells whether it had played to the end.</summary>
    protected abstract void OnClosed(bool completed);

    /// <summary>Opens the video window, or reports the video error through <paramref name="onError"/>.</summary>
    protected void Show(Action? onError)
    {
        if (_shown || Released || LocalVideoWindow.Open(this, settings.VideoSeconds) is null)
        {
            onError?.Invoke();
            return;
        }
        _shown = true;
    }
}
