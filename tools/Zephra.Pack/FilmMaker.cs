/*
 * Renders film recipes to MP4 by running ffmpeg once per recipe in a temporary folder and
 * returning the results as bytes. MakeAll drives the work, Make runs one process, and Arguments
 * builds its command line. Two kinds of failure are kept apart: if ffmpeg can't be started, the
 * result is empty and a line is written to the output, but if it runs and fails or takes too long,
 * a PackException ends the whole batch. The temporary folder is deleted in either case.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using Vessa.Video;

namespace Zephra.Pack;

/// <summary>
/// Makes the content's films with ffmpeg (the one the client decodes with, <see cref="VideoSettings.DecoderPath"/>)
/// from its own test sources: a colour sweep and a sine tone, H.264 and AAC in MP4. Without ffmpeg the pack
/// goes on without films and says so; ffmpeg failing on a recipe is a fault of the pack.
/// </summary>
public static class FilmMaker
{
    /// <summary>
    /// The limit applies to each film, not to the whole batch.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    /// <summary>The films' bytes by file name; empty when ffmpeg can't be started.</summary>
    public static SortedDictionary<string, byte[]> MakeAll(IReadOnlyList<FilmRecipe> recipes, TextWriter output)
    {
        var films = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        if (recipes.Count == 0)
            return films;
        var work = Directory.CreateTempSubdirectory("zephra-pack-films-").FullName;
        try
        {
            foreach (var recipe in recipes)
            {
                var path = Path.Combine(work, recipe.FileName);
                if (!Make(recipe, path, out var failure))
                {
                    output.WriteLine($"  films: {failure}; packed without {string.Join(", ", recipes.Select(r => r.FileName))}");
                    // Films made earlier in the loop are dropped too, so the caller gets either
                    // all the films or none, as the printed line says.
                    films.Clear();
                    return films;
                }
                // The bytes must be in memory before the finally block deletes the folder.
                films[recipe.FileName] = File.ReadAllBytes(path);
            }
            output.WriteLine($"  films: {string.Join(", ", films.Select(f => $"{f.Key} ({f.Value.Length / 1024} KB)"))}");
            return films;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>Makes one film; false, with the reason, when ffmpeg isn't there. A failing ffmpeg throws.</summary>
    private static bool Make(FilmRecipe recipe, string path, out string failure)
    {
        failure = "";
        var info = new ProcessStartInfo(VideoSettings.DecoderPath)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var argument in Arguments(recipe, path))
            info.ArgumentList.Add(argument);
        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (Win32Exception e)
        {
            failure = $"ffmpeg could not be started ({VideoSettings.DecoderPath}: {e.Message}; it comes with Debian's ffmpeg package)";
            return false;
        }
        using (process)
        {
            process.StandardInput.Close();
            // Both pipes are drained while ffmpeg runs. If one filled up unread, ffmpeg would
            // block on writing and run into the time limit.
            var errors = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(Patience))
            {
                process.Kill(entireProcessTree: true);
                throw new PackException($"{PackLayout.FilmsFolder}/{recipe.Name}{FilmRecipe.Extension}: ffmpeg took more than {Patience.TotalMinutes:0} minutes");
            }
            process.WaitForExit();
            // Exit code zero alone isn't enough, as MakeAll goes on to read the file at this path.
            if (process.ExitCode != 0 || !File.Exists(path))
                throw new PackException($"{PackLayout.FilmsFolder}/{recipe.Name}{FilmRecipe.Extension}: ffmpeg failed: {errors.Result.Trim()}");
        }
        return true;
    }

    /// <summary>
    /// Builds the list without starting anything. A tone above 0 adds a second input and an AAC
    /// track, and with tone 0 both are left out, so the film has no audio stream.
    /// </summary>
    public static List<string> Arguments(FilmRecipe r, string path)
    {
        var seconds = Text(r.Seconds);
        // Each fade takes 0.3 seconds but at most a quarter of the film, so the two never overlap.
        // A 2 second film fades out from 1.7, and a 0.8 second film has fades of 0.2 and fades out
        // from 0.6.
        var fade = Math.Min(0.3, r.Seconds / 4);
        var fadeOut = Text(r.Seconds - fade);
        var picture = $"gradients=s={r.Width}x{r.Height}:r={r.Rate}:d={seconds}:c0=0x{r.From}:c1=0x{r.To}:n=2:speed=0.02," +
                      $"fade=t=in:d={Text(fade)},fade=t=out:st={fadeOut}:d={Text(fade)},format=yuv420p";
        List<string> args = ["-nostdin", "-v", "error", "-y", "-f", "lavfi", "-i", picture];
        if (r.Tone > 0)
        {
            args.AddRange(["-f", "lavfi", "-i",
                $"sine=frequency={Text(r.Tone)}:sample_rate=48000:duration={seconds},volume=0.3," +
                $"afade=t=in:d={Text(fade)},afade=t=out:st={fadeOut}:d={Text(fade)}"]);
        }
        args.AddRange(["-c:v", "libx264", "-preset", "veryfast", "-crf", "26", "-pix_fmt", "yuv420p"]);
        if (r.Tone > 0)
            args.AddRange(["-c:a", "aac", "-b:a", "64k"]);
        // The options stand after the inputs and before the path, so they apply to the output
        // file. The faststart flag puts the MP4 index at the front.
        args.AddRange(["-t", seconds, "-movflags", "+faststart", "-f", "mp4", path]);
        return args;
    }

    /// <summary>
    /// The invariant culture keeps the decimal mark a point. A comma would split the filter text,
    /// where commas separate filters.
    /// </summary>
    private static string Text(double value) => value.ToString("0.###", CultureInfo.InvariantCulture);
}
