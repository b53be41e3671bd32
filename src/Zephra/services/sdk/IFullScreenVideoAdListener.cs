/// <summary>Results of a full-screen video load.</summary>
public interface IFullScreenVideoAdListener
{
    void OnError(int code, string message);

    void OnFullScreenVideoAdLoad(IFullScreenVideoAd ad);

    void OnFullScreenVideoCached();
}
