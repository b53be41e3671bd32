/*
 * Reads and validates the JSON recipes that FilmMaker turns into films. ReadAll walks the films
 * folder and collects a message for each bad recipe, so one fault doesn't hide the others. Read
 * handles a single recipe and throws PackException at its first fault, without the file's path,
 * which ReadAll puts in front. Values are range-checked here, and FilmMaker puts them into
 * ffmpeg's arguments without checking them again, so a looser rule here reaches ffmpeg directly.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Zephra.Pack;

/// <summary>
/// How to make one film at pack time, from "vedio/&lt;Name&gt;.json" in the content source: its length in
/// seconds, its picture size and frame rate, the two colours that sweep into each other (fading in from black
/// and out to black), and the pitch of its tone in hertz (0 for a silent film). No video file is kept in
/// the source: the packer makes "vedio/&lt;Name&gt;.mp4" from this.
/// </summary>
public sealed partial record FilmRecipe(string Name, double Seconds, int Width, int Height, int Rate, string From, string To, double Tone)
{
    public const string Extension = ".json";

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public string FileName => Name + ".mp4";

    /// <summary>Every recipe of the source's films folder, in name order; each fault goes to <paramref name="errors"/> naming the file.</summary>
    public static List<FilmRecipe> ReadAll(string source, List<string> errors)
    {
        var folder = Path.Combine(source, PackLayout.FilmsFolder);
        var recipes = new List<FilmRecipe>();
        foreach (var rel in ContentScanner.FilesUnder(folder))
        {
            var place = PackLayout.FilmsFolder + "/" + rel;
            // The extension must be in lowercase, and a recipe in a subfolder is refused, because
            // the name alone decides the film's file name.
            if (!rel.EndsWith(Extension, StringComparison.Ordinal) || rel.Contains('/'))
            {
                errors.Add($"{place}: the films folder holds only recipes, <name>{Extension}");
                continue;
            }
            try
            {
                recipes.Add(Read(rel[..^Extension.Length], File.ReadAllBytes(Path.Combine(folder, rel))));
            }
            catch (PackException e)
            {
                errors.Add($"{place}: {e.Message}");
            }
        }
        return recipes;
    }

    public static FilmRecipe Read(string name, byte[] json)
    {
        // The name becomes part of a path in FilmMaker, and the pattern allows neither separators
        // nor dots.
        if (!NamePattern().IsMatch(name))
            throw new PackException($"the film's name '{name}' may hold only letters, digits, '_' and '-'");
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            throw new PackException("not valid JSON: " + e.Message);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw new PackException("expected a JSON object {\"seconds\": 2, \"size\": [270, 480], \"rate\": 30, \"colors\": [\"#22304A\", \"#B4783C\"], \"tone\": 440}");
            // Zero and null stand for "not given". The allowed ranges start above zero for
            // seconds, size and rate, so a valid value can't be mistaken for a missing one. Tone
            // may be left out, and its 0 then means silent.
            double seconds = 0, tone = 0;
            int width = 0, height = 0, rate = 0;
            string? from = null, to = null;
            // A key that appears twice is checked both times and the last value is kept: "rate" 30
            // followed by "rate" 25 gives 25.
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "seconds":
                        seconds = Number(p.Value, p.Name, 0.1, 60);
                        break;
                    case "size":
                        if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 2)
                            throw new PackException("size must be [width, height]");
                        width = EvenSize(p.Value[0], "size[0]");
                        height = EvenSize(p.Value[1], "size[1]");
                        break;
                    case "rate":
                        rate = (int)Number(p.Value, p.Name, 1, 60, whole: true);
                        break;
                    case "colors":
                        if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 2)
                            throw new PackException("colors must be two colours [\"#RRGGBB\", \"#RRGGBB\"]");
                        from = Colour(p.Value[0], "colors[0]");
                        to = Colour(p.Value[1], "colors[1]");
                        break;
                    case "tone":
                        tone = Number(p.Value, p.Name, 0, 20000);
                        // Number alone would let 0 to 20000 through, so this closes the gap
                        // between silence and the lowest tone: 0 and 20 pass, 19.5 doesn't.
                        if (tone is > 0 and < 20)
                            throw new PackException("tone must be 0 (silent) or from 20 to 20000 Hz");
                        break;
                    default:
                        // Unknown keys are refused, so a misspelled "tone" is reported instead of
                        // quietly giving a silent film.
                        throw new PackException($"unknown key '{p.Name}' (a film has seconds, size, rate, colors and tone)");
                }
            }
            // Height and the second colour need no test of their own, because each is set together
            // with its partner. That is also why from and to can be taken as non-null below.
            foreach (var (key, missing) in new[] { ("seconds", seconds == 0), ("size", width == 0), ("rate", rate == 0), ("colors", from is null) })
            {
                if (missing)
                    throw new PackException($"{key} is missing");
            }
            return new FilmRecipe(name, seconds, width, height, rate, from!, to!, tone);
        }
    }

    private static double Number(JsonElement e, string key, double min, double max, bool whole = false)
    {
        // Both bounds are allowed. With whole set, the value counts and not its spelling, so 30.0
        // passes and 29.5 doesn't, which makes the casts to int by the callers exact.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || d < min || d > max || (whole && d != Math.Floor(d)))
            throw new PackException($"{key} must be a {(whole ? "whole " : "")}number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return d;
    }

    // The film is stored as 4:2:0 video, which needs even sides.
    private static int EvenSize(JsonElement e, string key)
    {
        var size = (int)Number(e, key, 16, 1920, whole: true);
        // Sides run from 16 to 1920, so 270 passes and 271 is refused.
        if (size % 2 != 0)
            throw new PackException($"{key} must be even");
        return size;
    }

    private static string Colour(JsonElement e, string key)
    {
        // The kind is tested first because GetString throws on a number or an object.
        if (e.ValueKind != JsonValueKind.String || !ColourPattern().IsMatch(e.GetString()!))
            throw new PackException($"{key} must be a colour \"#RRGGBB\"");
        // Drops the '#', so "#b4783c" becomes "B4783C". FilmMaker puts "0x" in front of it for
        // ffmpeg.
        return e.GetString()![1..].ToUpperInvariant();
    }

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex NamePattern();

    [GeneratedRegex("^#[0-9A-Fa-f]{6}$")]
    private static partial Regex ColourPattern();
}
