/*
 * Runs the probe program on one file and turns its JSON answer into a VideoInfo. Measure starts
 * the process, drains both pipes, enforces the time limit and hands the output text to Parse,
 * which touches no process. Parse takes the first usable video stream and rejects it when size or
 * frame rate is missing. Length and frame count are softer: each is worked out from the other when
 * only one is known. Failures that are foreseen here surface as VideoException.
 */
using System.Globalization;
using System.Text.Json;

namespace Vessa.Video;

/// <summary>Measures a video file with ffprobe: the size, frame rate, length and frame count of its first video stream, and whether it has sound.</summary>
internal static class VideoProbe
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public static VideoInfo Measure(string program, string path)
    {
        using var process = FfmpegProcess.Start(program,
        [
            "-v", "error",
            "-show_entries", "stream=codec_type,width,height,r_frame_rate,avg_frame_rate,nb_frames:format=duration",
            "-of", "json", FfmpegProcess.FileInput(path),
        ]);
        // Both streams are read at once: a full error pipe would otherwise hold up the output.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            FfmpegProcess.Kill(process);
            throw new VideoException($"{program} took more than {Patience.TotalSeconds:0} s to read the file");
        }
        process.WaitForExit();
        // The exit code is checked before the output is parsed, so a failed run reports the last
        // non-blank error line, or the bare code when the error pipe held nothing.
        if (process.ExitCode != 0)
            throw new VideoException(LastLine(errors.Result) is { } line ? $"{program}: {line}" : $"{program} exited with code {process.ExitCode}");
        return Parse(output.Result);
    }

    /// <summary>Reads ffprobe's JSON (the entries <see cref="Measure"/> asks for).</summary>
    public static VideoInfo Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (!root.TryGetProperty("streams", out var streams) || streams.ValueKind != JsonValueKind.Array)
                throw new VideoException("the file has no video stream");
            // A stream without a codec_type counts as video here. An empty array yields a default
            // element whose kind is Undefined, which the object check below turns into the same
            // error.
            var stream = streams.EnumerateArray().FirstOrDefault(s => Kind(s) is "video" or null);
            if (stream.ValueKind != JsonValueKind.Object)
                throw new VideoException("the file has no video stream");
            var hasAudio = streams.EnumerateArray().Any(s => Kind(s) == "audio");
            var width = Integer(stream, "width");
            var height = Integer(stream, "height");
            if (width <= 0 || height <= 0)
                throw new VideoException("the video stream has no picture size");
            // Four bytes per pixel must fit in one array. The cast to long comes first because
            // 40000x40000x4 is 6,400,000,000, which would overflow an int.
            if ((long)width * height * 4 > Array.MaxLength)
                throw new VideoException($"a {width}x{height} picture is too large to decode");
            var (rateText, rate) = Rate(stream, "r_frame_rate") ?? Rate(stream, "avg_frame_rate")
                ?? throw new VideoException("the video stream has no frame rate");
            var length = root.TryGetProperty("format", out var format) ? Number(format, "duration") : 0;
            var frames = (long)Number(stream, "nb_frames");
            // The order matters: length is filled from the count first, then the count from the
            // length. 60 frames at 30/1 give 2 s; 2.5 s at 30000/1001 give 74.9, rounded to 75
            // frames. With neither known, both stay 0.
            if (length <= 0 && frames > 0)
                length = frames / rate;
            if (frames <= 0)
                frames = (long)Math.Round(length * rate);
            return new VideoInfo(width, height, rateText, rate, length, frames, hasAudio);
        }
        catch (JsonException e)
        {
            throw new VideoException("ffprobe's answer isn't JSON: " + e.Message, e);
        }
    }

    private static string? Kind(JsonElement stream) =>
        stream.ValueKind == JsonValueKind.Object && stream.TryGetProperty("codec_type", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static int Integer(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : 0;

    // ffprobe writes these numbers as strings ("2.000000", "60"); "N/A" when it doesn't know.
    private static double Number(JsonElement e, string name)
    {
        // Missing, unparsable and non-finite values all come back as 0, which Parse treats as
        // unknown.
        if (!e.TryGetProperty(name, out var v))
            return 0;
        if (v.ValueKind == JsonValueKind.Number)
            return v.GetDouble();
        return v.ValueKind == JsonValueKind.String && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) ? d : 0;
    }

    private static (string Text, double Value)? Rate(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v) || v.ValueKind != JsonValueKind.String)
            return null;
        var text = v.GetString()!;
        var slash = text.IndexOf('/');
        // NumberStyles.None admits digits only, so signs and spaces fail. "30000/1001" gives about
        // 29.97, while "0/0" gives null and lets Parse try the next rate.
        if (slash < 0 || !long.TryParse(text.AsSpan(0, slash), NumberStyles.None, CultureInfo.InvariantCulture, out var num)
            || !long.TryParse(text.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var den) || num <= 0 || den <= 0)
            return null;
        return (text, (double)num / den);
    }

    private static string? LastLine(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
}
