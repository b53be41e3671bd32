/*
 * Packs a copy of the fixture with film recipes added and inspects the films that come out. The
 * real tools do the work: the pack calls ffmpeg, and Probe starts ffprobe by name, so it must be
 * on the path. The constructor prepares the recipe folder in the source, but the output folder is
 * left for the pack to create, which lets the fault cases assert that it doesn't exist. The
 * decoder path is a static setting, so Dispose resets it for the tests that follow.
 */
using System.Diagnostics;
using Vessa.Video;

namespace Zephra.Pack.Tests;

/// <summary>Films made at pack time from the recipes in "vedio/": by the real ffmpeg, or not at all when it is missing.</summary>
public sealed class FilmPackTests : IDisposable
{
    /// <summary>
    /// Other tests derive their recipes from this text by replacing exact pieces of it. Replace
    /// returns the text unchanged when a piece isn't found, so an edit here, even to the spacing,
    /// can leave a fault case with a valid recipe.
    /// </summary>
    private const string Recipe = """
        // a comment, as in the sample's recipe
        { "seconds": 1.5, "size": [96, 160], "rate": 20, "colors": ["#22304A", "#b4783c"], "tone": 440 }
        """;

    private readonly string _source = Fixture.Copy();
    /// <summary>
    /// Only a path at this point; no folder is made for it.
    /// </summary>
    private readonly string _output = Path.Combine(Path.GetTempPath(), "zephra-pack-out-" + Guid.NewGuid().ToString("N"));

    public FilmPackTests() => Directory.CreateDirectory(Path.Combine(_source, "vedio"));

    [Fact]
    public void A_recipe_becomes_a_film_of_its_length_size_and_rate_with_its_tone()
    {
        WriteRecipe("LoginVideo", Recipe);
        // A tone of 0 must give a film with no audio stream at all, which the probe below confirms
        // by the missing aac codec.
        WriteRecipe("Quiet", Recipe.Replace("440", "0", StringComparison.Ordinal));

        var (code, output, error) = Fixture.Pack(_source, _output);

        Assert.True(code == Packer.Succeeded, error);
        Assert.Contains("films: LoginVideo.mp4 (", output);
        var film = Probe(Path.Combine(_output, "vedio", "LoginVideo.mp4"));
        Assert.Contains("codec_name=h264|width=96|height=160|r_frame_rate=20/1", film);
        Assert.Contains("codec_name=aac", film);
        // Matches the start of the number only, as ffprobe prints decimals such as 1.500000.
        Assert.Contains("duration=1.5", film);
        Assert.DoesNotContain("codec_name=aac", Probe(Path.Combine(_output, "vedio", "Quiet.mp4")));
        Assert.Equal(["LoginVideo.mp4", "Quiet.mp4"], Directory.GetFiles(Path.Combine(_output, "vedio")).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void Without_ffmpeg_the_pack_goes_on_without_its_films_and_says_so()
    {
        WriteRecipe("LoginVideo", Recipe);
        // The first pack must really make the film; otherwise its absence after the second pack
        // would prove nothing.
        Assert.Equal(Packer.Succeeded, Fixture.Pack(_source, _output).Code);
        Assert.True(File.Exists(Path.Combine(_output, "vedio", "LoginVideo.mp4")));
        // Points to a file in a folder that doesn't exist, so starting ffmpeg fails even on a
        // machine that has it.
        VideoSettings.DecoderPath = Path.Combine(_output, "nowhere", "ffmpeg");

        var (code, output, error) = Fixture.Pack(_source, _output);

        Assert.True(code == Packer.Succeeded, error);
        Assert.Contains("films: ffmpeg could not be started", output);
        Assert.Contains("packed without LoginVideo.mp4", output);
        // The film of the earlier pack doesn't stay behind as if it were this one's.
        Assert.False(Directory.Exists(Path.Combine(_output, "vedio")));
        Assert.True(File.Exists(Path.Combine(_output, "bundles", "catalog.json")));
    }

    /// <summary>
    /// Each row spoils one thing: for example, 600 seconds exceeds the limit of 60, and a width of
    /// 95 is odd. The last two rows break the rules for file names and file types instead of the
    /// recipe's content.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "Film.json", "{ \"seconds\": 2, ", "vedio/Film.json: not valid JSON" },
        { "Film.json", Recipe.Replace("\"tone\"", "\"sound\"", StringComparison.Ordinal), "vedio/Film.json: unknown key 'sound'" },
        { "Film.json", Recipe.Replace("[96, 160]", "[95, 160]", StringComparison.Ordinal), "vedio/Film.json: size[0] must be even" },
        { "Film.json", Recipe.Replace("#22304A", "blue", StringComparison.Ordinal), "vedio/Film.json: colors[0] must be a colour \"#RRGGBB\"" },
        { "Film.json", Recipe.Replace("\"seconds\": 1.5,", "", StringComparison.Ordinal), "vedio/Film.json: seconds is missing" },
        { "Film.json", Recipe.Replace("1.5", "600", StringComparison.Ordinal), "vedio/Film.json: seconds must be a number from 0.1 to 60" },
        { "Film.json", Recipe.Replace("\"rate\": 20", "\"rate\": 2.5", StringComparison.Ordinal), "vedio/Film.json: rate must be a whole number" },
        { "My Film.json", Recipe, "vedio/My Film.json: the film's name 'My Film' may hold only" },
        { "Film.mp4", "not a recipe", "vedio/Film.mp4: the films folder holds only recipes" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_bad_recipe_fails_the_pack_naming_it_and_nothing_is_written(string file, string content, string message)
    {
        // The name is split so that the row's own extension is used; otherwise Film.mp4 would be
        // written as Film.mp4.json and pass as a recipe file.
        WriteRecipe(Path.GetFileNameWithoutExtension(file), content, Path.GetExtension(file));

        var (code, _, error) = Fixture.Pack(_source, _output);

        Assert.Equal(Packer.Failed, code);
        Assert.Contains("error: " + message, error);
        Assert.False(Directory.Exists(_output));
    }

    public void Dispose()
    {
        VideoSettings.Reset();
        Directory.Delete(_source, recursive: true);
        // Packs that fail leave no output folder, and deleting a missing one would throw.
        if (Directory.Exists(_output))
            Directory.Delete(_output, recursive: true);
    }

    private void WriteRecipe(string name, string content, string extension = ".json") =>
        File.WriteAllText(Path.Combine(_source, "vedio", name + extension), content);

    private static string Probe(string path)
    {
        var info = new ProcessStartInfo("ffprobe") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-v", "error", "-show_entries", "format=duration:stream=codec_name,width,height,r_frame_rate", "-of", "compact", path])
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Read to the end before waiting, because ffprobe would block on a full pipe and never
        // exit.
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, process.StandardError.ReadToEnd());
        return text;
    }
}
