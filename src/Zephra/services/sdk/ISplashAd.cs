/// <summary>A loaded splash ad of the advertising SDK.</summary>
public interface ISplashAd : IDisposable
{
    public const int InteractionTypeDownload = 4;

    /// <summary>What a click does; <see cref="InteractionTypeDownload"/> starts an app download.</summary>
    int GetInteractionType();

    void SetSplashInteractionListener(ISplashAdInteractionListener listener);

    void SetDownloadListener(IAppDownloadListener listener);
}
