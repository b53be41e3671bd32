namespace Vessa.Video;

/// <summary>
/// What ffprobe says of a file's first video stream: its size, its frame rate (as ffmpeg writes it, for
/// example "30000/1001", and as a number), its length in seconds and its number of frames.
/// </summary>
public sealed record VideoInfo(int Width, int Height, string FrameRateText, double FrameRate, double Length, long FrameCount)
{
    public int FrameBytes => Width * Height * 4;
}
