namespace Vessa.Video;

/// <summary>
/// The programs that video goes through: Debian's ffmpeg decodes into raw frames and ffprobe measures a file.
/// Plain names are looked up on the PATH; a path that leads nowhere makes every video fail with one error.
/// </summary>
public static class VideoSettings
{
    public const string DefaultDecoderPath = "ffmpeg";
    public const string DefaultProbePath = "ffprobe";

    public static string DecoderPath { get; set; } = DefaultDecoderPath;

    public static string ProbePath { get; set; } = DefaultProbePath;

    public static void Reset()
    {
        DecoderPath = DefaultDecoderPath;
        ProbePath = DefaultProbePath;
    }
}
