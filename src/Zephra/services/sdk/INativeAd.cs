/// <summary>A loaded native ad of the advertising SDK; its platform manager shows it.</summary>
public interface INativeAd : IDisposable
{
    void SetDownloadListener(IAppDownloadListener listener);
}
