/// <summary>What happens while a full-screen video plays.</summary>
public interface IFullScreenVideoAdInteractionListener
{
    void OnAdShow();

    void OnAdVideoBarClick();

    void OnAdClose();

    void OnVideoComplete();

    void OnVideoError();

    void OnSkippedVideo();
}
