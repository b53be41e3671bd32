using System.Diagnostics;

namespace Vessa.Tests.Video;

/// <summary>
/// Clips made with the real ffmpeg once per run: "redblue.mp4" is 2 s of 64x48 at 10 frames a second, red for
/// the first second and blue for the second, with a white band along its top 8 rows, and no sound; "tone.mp4"
/// is red then blue as well, silent for the red second and a 440 Hz tone of amplitude 0.25 (mono) for the blue
/// one; "long.mp4" is 20 s of grey, long enough that its decoder is still running whenever a test lets go of
/// it; "broken.mp4" is not a video at all.
/// </summary>
public static class TestClips
{
    private static readonly Lazy<string> s_folder = new(Make);

    public static string Folder => s_folder.Value;

    public static string RedBlue => Path.Combine(Folder, "redblue.mp4");

    public static string Tone => Path.Combine(Folder, "tone.mp4");

    public const double ToneFrequency = 440;

    public const float ToneAmplitude = 0.25f;

    public static string Long => Path.Combine(Folder, "long.mp4");

    public static string Broken => Path.Combine(Folder, "broken.mp4");

    private static string Make()
    {
        var folder = Directory.CreateTempSubdirectory("vessa-video-").FullName;
        Ffmpeg("-f", "lavfi", "-i", "color=c=red:s=64x48:r=10:d=1[a];color=c=blue:s=64x48:r=10:d=1[b];[a][b]concat=n=2:v=1:a=0,drawbox=x=0:y=0:w=64:h=8:color=white:t=fill",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", Path.Combine(folder, "redblue.mp4"));
        Ffmpeg("-f", "lavfi", "-i", "color=c=red:s=64x48:r=10:d=1[a];color=c=blue:s=64x48:r=10:d=1[b];[a][b]concat=n=2:v=1:a=0",
            "-f", "lavfi", "-i", "aevalsrc=exprs='if(lt(t,1),0,0.25*sin(2*PI*440*t))':s=48000:d=2",
            "-c:v", "libx264", "-pix_fmt", "yuv420p", "-c:a", "aac", "-shortest", Path.Combine(folder, "tone.mp4"));
        Ffmpeg("-f", "lavfi", "-i", "color=c=gray:s=320x240:r=30:d=20", "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p",
            Path.Combine(folder, "long.mp4"));
        File.WriteAllBytes(Path.Combine(folder, "broken.mp4"), [.. Enumerable.Range(0, 4096).Select(i => (byte)(i * 7))]);
        return folder;
    }

    private static void Ffmpeg(params string[] arguments)
    {
        var info = new ProcessStartInfo("ffmpeg") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in (string[])["-v", "error", "-y", .. arguments])
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException("ffmpeg could not make a test clip: " + errors.Result);
    }
}
