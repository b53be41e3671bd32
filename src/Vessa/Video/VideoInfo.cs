namespace Vessa.Video;

/// <summary>
/// What ffprobe says of a file's first video stream: its size, its frame rate (as ffmpeg writes it, for
/// example "30000/1001", and as a number), its length in seconds and its number of frames; and whether the
/// file has a sound track as well.
/// </summary>
public sealed record VideoInfo(int Width, int Height, string FrameRateText, double FrameRate, double Length, long FrameCount, bool HasAudio = false)
{
    public int FrameBytes => Width * Height * 4;
}
