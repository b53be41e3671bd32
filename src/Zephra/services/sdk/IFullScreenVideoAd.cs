/// <summary>A loaded full-screen video of the advertising SDK.</summary>
public interface IFullScreenVideoAd : IDisposable
{
    void SetFullScreenVideoAdInteractionListener(IFullScreenVideoAdInteractionListener listener);

    void SetDownloadListener(IAppDownloadListener listener);

    void ShowFullScreenVideoAd();
}
