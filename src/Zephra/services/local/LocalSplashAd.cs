/// <summary>The stand-in's splash ad: a plain one (no download), shown by the splash manager.</summary>
public sealed class LocalSplashAd : ISplashAd
{
    public ISplashAdInteractionListener? InteractionListener { get; private set; }

    public IAppDownloadListener? DownloadListener { get; private set; }

    public int InteractionType { get; init; }

    public int GetInteractionType() => InteractionType;

    public void SetSplashInteractionListener(ISplashAdInteractionListener listener) => InteractionListener = listener;

    public void SetDownloadListener(IAppDownloadListener listener) => DownloadListener = listener;

    public void Dispose()
    {
    }
}
