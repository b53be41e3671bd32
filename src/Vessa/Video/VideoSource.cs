namespace Vessa.Video;

/// <summary>Where a <see cref="VideoPlayer"/> reads its video: here always a file named by <see cref="VideoPlayer.url"/>.</summary>
public enum VideoSource
{
    Url,
}
