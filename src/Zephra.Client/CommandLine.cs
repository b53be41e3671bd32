/*
 * Turns the argument list into a CommandLineResult, using System.CommandLine for splitting and
 * matching. Parse builds a fresh Symbols, whose options call the custom parsers here to check
 * single values; a parser reports a bad value by adding an error and returning null. Once no
 * errors remain, Parse copies the values into ClientOptions and checks the combinations no single
 * parser can see. The usage text comes from the same Symbols definitions, with the exit codes
 * appended by hand, so option help and parsing stay in step.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Zephra.Client;

/// <summary>The program's options, their checks and the usage text.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Inclusive limit for width and height separately; ParseSize uses it in both its test and its
    /// message.
    /// </summary>
    private const int MaxSide = 16384;
    /// <summary>
    /// Inclusive limit: 1000 is accepted and 1001 refused.
    /// </summary>
    private const int MaxFrameRate = 1000;

    /// <summary>The usage text that <c>--help</c> prints and that follows every command-line error.</summary>
    public static string Usage { get; } = BuildUsage();

    /// <summary>
    /// Returns exactly one outcome and prints nothing itself; the caller decides where the usage
    /// text or error goes. Only the first problem found is reported, so a user with two mistakes
    /// sees them one run at a time.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var symbols = new Symbols();
        // No response files: an argument starting with '@' is a path like any other.
        var result = symbols.Command.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.Errors.Count > 0)
            return CommandLineResult.Fail(result.Errors[0].Message);
        // Help is recognised by the type of the action the parser chose. The action isn't invoked,
        // because the caller prints Usage, which also has the exit codes.
        if (result.Action is HelpAction)
            return CommandLineResult.Help();

        // An option that wasn't given reads as false or null. The parsers in this class return
        // null only along with an error, and errors have already returned above, so null from them
        // can't mean a bad value here.
        var options = new ClientOptions
        {
            Headless = result.GetValue(symbols.Headless),
            Frames = result.GetValue(symbols.Frames),
            ScreenshotPath = result.GetValue(symbols.Screenshot),
            AudioOutPath = result.GetValue(symbols.AudioOut),
            DataPath = result.GetValue(symbols.Data),
            PackagePath = result.GetValue(symbols.Package),
            Gallery = result.GetValue(symbols.Gallery),
            Overlay = result.GetValue(symbols.Overlay),
            Repl = result.GetValue(symbols.Repl),
            FrameRate = result.GetValue(symbols.FrameRate),
            WorkspacePath = result.GetValue(symbols.Workspace),
            TestScript = result.GetValue(symbols.Test),
            RecordPath = result.GetValue(symbols.Record),
            ReplayPath = result.GetValue(symbols.Replay),
        };
        // Without --size the record keeps its own 540x960; a parsed size replaces both sides
        // together.
        if (result.GetValue(symbols.Size) is { } size)
            options = options with { Width = size.Width, Height = size.Height };

        // The checks from here on compare options with each other, which a custom parser can't do
        // because it gets just its own argument. The first conflict in this order is the one
        // reported.
        if (options.ScreenshotPath is not null && options.Headless)
            return CommandLineResult.Fail("--screenshot needs a window: --headless draws no picture.");
        if (options.WorkspacePath is not null && options.Gallery)
            return CommandLineResult.Fail("--workspace runs the game from its sources; --gallery opens the gallery instead. Give one of them.");
        if (options.ScreenshotPath is not null && options.Frames is null && options.ReplayPath is null)
            return CommandLineResult.Fail("--screenshot needs --frames N or --replay FILE: the picture is of the last frame.");
        // Comes last, so a --screenshot that already failed above never reaches the --test
        // conflict: --test with --screenshot and no --frames gets the --frames message.
        if (RunFeedConflict(options) is { } conflict)
            return CommandLineResult.Fail(conflict);
        return CommandLineResult.Run(options);
    }

    /// <summary>
    /// Returns the message of the first conflict, or null when there is none. With --record,
    /// --replay and --test all given, the first message wins. --test with --record alone passes, as
    /// do --test with --frames or --size.
    /// </summary>
    private static string? RunFeedConflict(ClientOptions options) =>
        options.RecordPath is not null && options.ReplayPath is not null ? "--record and --replay can't go together: a run is recorded or replayed."
        : options.TestScript is not null && (options.Gallery || options.Repl || options.ReplayPath is not null || options.ScreenshotPath is not null)
            ? "--test runs its flow on the headless host; it can't go with --gallery, --repl, --replay or --screenshot."
        : null;

    /// <summary>
    /// Gives the absolute path of a file, resolved against the current directory. With mustExist
    /// the file has to be there; without it a missing or existing file is accepted and only a
    /// folder is refused. The option name is passed in just for the messages.
    /// </summary>
    private static string? ParseFile(ArgumentResult r, string option, bool mustExist)
    {
        var text = r.Tokens[0].Value;
        // Must come before GetFullPath, which throws on an empty path or a null character; the
        // user would then get an exception and not a usage error.
        if (string.IsNullOrWhiteSpace(text) || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            r.AddError($"{option} needs a file, not '{text}'.");
            return null;
        }
        var full = Path.GetFullPath(text);
        // File.Exists is false for a folder too, so a folder given to --test is answered with "no
        // file at".
        if (mustExist ? !File.Exists(full) : Directory.Exists(full))
        {
            r.AddError(mustExist ? $"{option}: no file at {full}." : $"{option}: {full} is a folder, not a file.");
            return null;
        }
        return full;
    }

    /// <summary>
    /// Runs once, from the initialiser of Usage. It may rely on constants, but a static field
    /// initialised further down the class would still be unset at that point.
    /// </summary>
    private static string BuildUsage()
    {
        var symbols = new Symbols();
        var text = new StringWriter();
        // Lets the library write its own help for these options, into the string writer and not
        // the console.
        symbols.Command.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = text });
        var nl = Environment.NewLine;
        // The numbers are typed in by hand, so a change to the exit codes has to be repeated here.
        return text.ToString().TrimEnd() + nl + nl
            + "Exit codes:" + nl
            + "  0  normal quit (a declined update too), --frames ran out, the replay ended, or every step of --test held" + nl
            + "  1  could not run: no display to open the window on, the screenshot could not be written," + nl
            + "     or the gallery's window file is missing or broken; or a step of --test failed" + nl
            + "  2  bad command line" + nl
            + "  3  the update failed (quit from the update's failure dialog)" + nl
            + "  4  the content server asks for a newer app build (quit from the app-store dialog)" + nl
            + "  5  the game could not start: assets, scripts or their settings (quit from the start-failure dialog)" + nl;
    }

    /// <summary>
    /// Reads a count of at least 1. An option takes exactly one value unless its arity says
    /// otherwise, so a missing value is the library's own error and the first token exists here;
    /// the other parsers in this class rely on that too.
    /// </summary>
    private static int? ParseFrames(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        // NumberStyles.None allows digits only: "+5", "-5", " 5" and "1,000" all fail, as does a
        // number too large for an int. "0" parses but is stopped by the second test.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0)
            return frames;
        r.AddError($"--frames needs a whole number of frames above 0, not '{text}'.");
        return null;
    }

    private static int? ParseFrameRate(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        // No lower limit is tested because digits alone can't give a negative number. 0 is a valid
        // answer, distinct from the null of an option not given.
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var rate) && rate <= MaxFrameRate)
            return rate;
        r.AddError($"--frame-rate needs a whole number of frames per second from 0 (as fast as it can) to {MaxFrameRate}, not '{text}'.");
        return null;
    }

    /// <summary>
    /// Both sides come back together or not at all, so a size is never half applied.
    /// </summary>
    private static (int Width, int Height)? ParseSize(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        // "540x960" splits into 540 and 960. "540" gives one part and "540x960x2" three, so both
        // fail the length test; "540x" gives an empty second part, which TryParse refuses.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is > 0 and <= MaxSide && h is > 0 and <= MaxSide)
            return (w, h);
        r.AddError($"--size needs WIDTHxHEIGHT in pixels, each 1 to {MaxSide} (for example 540x960), not '{text}'.");
        return null;
    }

    /// <summary>
    /// Checks only the form of the path: the ending, in any letter case, and its characters. The
    /// required ending also rules out an empty path before GetFullPath. Nothing is looked up on
    /// disk.
    /// </summary>
    private static string? ParseScreenshot(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        if (!text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            r.AddError($"--screenshot needs the path of a .png file, not '{text}'.");
            return null;
        }
        return Path.GetFullPath(text);
    }

    /// <summary>
    /// Works like ParseScreenshot with another ending: "Out.WAV" passes and "out.mp3" doesn't. The
    /// file is opened later, when the run is set up.
    /// </summary>
    private static string? ParseAudioOut(ArgumentResult r)
    {
        var text = r.Tokens[0].Value;
        if (!text.EndsWith(".wav", StringComparison.OrdinalIgnoreCase) || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            r.AddError($"--audio-out needs the path of a .wav file, not '{text}'.");
            return null;
        }
        return Path.GetFullPath(text);
    }

    /// <summary>
    /// The folder counterpart of ParseFile. With mustExist a missing folder is an error; without it
    /// a missing folder is accepted but not created here, and only a path taken by a file is
    /// refused.
    /// </summary>
    private static string? ParseFolder(ArgumentResult r, string option, bool mustExist)
    {
        var text = r.Tokens[0].Value;
        if (string.IsNullOrWhiteSpace(text) || text.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
        {
            r.AddError($"{option} needs a folder, not '{text}'.");
            return null;
        }
        var full = Path.GetFullPath(text);
        if (mustExist && !Directory.Exists(full))
        {
            r.AddError($"{option}: no folder at {full}.");
            return null;
        }
        if (!mustExist && File.Exists(full))
        {
            r.AddError($"{option}: {full} is a file, not a folder.");
            return null;
        }
        return full;
    }

    /// <summary>One set of option objects per parse, so that parses on different threads share nothing.</summary>
    private sealed class Symbols
    {
        public readonly Option<bool> Headless = new("--headless")
        {
            Description = "Run without a window: nothing is drawn, frames run on the real clock.",
        };

        /// <summary>
        /// The type is nullable so that an option not given stays apart from any number;
        /// --frame-rate and --size use the same means.
        /// </summary>
        public readonly Option<int?> Frames = new("--frames")
        {
            Description = "Run N frames, then exit with 0.",
            HelpName = "N",
            CustomParser = ParseFrames,
        };

        public readonly Option<string?> Screenshot = new("--screenshot")
        {
            Description = "Write the last frame's picture to PATH (.png). Needs --frames and a window.",
            HelpName = "PATH",
            CustomParser = ParseScreenshot,
        };

        public readonly Option<string?> AudioOut = new("--audio-out")
        {
            Description = "Write the sound to FILE (.wav, 48 kHz 16-bit stereo) instead of playing it on the sound card.",
            HelpName = "FILE",
            CustomParser = ParseAudioOut,
        };

        /// <summary>
        /// The name in the lambda repeats the option's own name for the error messages, so the two
        /// must be changed together. The folder may be missing, unlike that of --package, whose
        /// content has to be there already.
        /// </summary>
        public readonly Option<string?> Data = new("--data")
        {
            Description = "The persistent data folder (settings, logs, downloads). Default: under the user's data folder.",
            HelpName = "DIR",
            CustomParser = r => ParseFolder(r, "--data", mustExist: false),
        };

        public readonly Option<string?> Package = new("--package")
        {
            Description = "The package data folder (the content that ships with the game). Default: 'package' beside the program.",
            HelpName = "DIR",
            CustomParser = r => ParseFolder(r, "--package", mustExist: true),
        };

        public readonly Option<(int Width, int Height)?> Size = new("--size")
        {
            Description = $"Window size in pixels. Default: {ClientOptions.DefaultWidth}x{ClientOptions.DefaultHeight}.",
            HelpName = "WxH",
            CustomParser = ParseSize,
        };

        public readonly Option<bool> Gallery = new("--gallery")
        {
            Description = "Open the widget gallery (every UI widget, for trying them and as a picture to check) instead of the first scene.",
        };

        /// <summary>
        /// The arity lets --workspace stand without a value, so its parser has to cope with an
        /// empty token list, which the parsers that read the first token don't.
        /// </summary>
        public readonly Option<string?> Workspace = new("--workspace")
        {
            Description = $"Run the game's scripts from their sources in DIR/lua and reload the saved ones on F5 (re-entering the scene) or F6. The rest comes from --package, else DIR is packed first. DIR defaults to {WorkspaceMode.DefaultFolder}.",
            HelpName = "DIR",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = WorkspaceMode.ParseFolder,
        };

        public readonly Option<int?> FrameRate = new("--frame-rate")
        {
            Description = $"Frames per second to aim for, over the game's own; 0 runs as fast as it can (to measure). Default: {ClientOptions.DefaultFrameRate}.",
            HelpName = "N",
            CustomParser = ParseFrameRate,
        };

        public readonly Option<bool> Overlay = new("--overlay")
        {
            Description = "Show the developer overlay from the start (F1 shows and hides it): log, frame rate, scene, windows, Lua heap and a Lua prompt.",
        };

        public readonly Option<bool> Repl = new("--repl")
        {
            Description = "Run each line of standard input at the Lua prompt, printing results to standard output and errors to standard error; quit when the input ends.",
        };

        public readonly Option<string?> Test = new("--test")
        {
            Description = "Run the flow script FILE.lua (boot, waits, clicks, texts) on the headless host, one line per step; exit 0 when every step held, else 1.",
            HelpName = "FILE",
            CustomParser = r => ParseFile(r, "--test", mustExist: true),
        };

        public readonly Option<string?> Record = new("--record")
        {
            Description = "Record the run's input (pointer, keys, typed text), frame times and random seed to FILE as it goes.",
            HelpName = "FILE",
            CustomParser = r => ParseFile(r, "--record", mustExist: false),
        };

        /// <summary>
        /// The file must exist because it is read, whereas --record writes its file and so accepts
        /// a path that isn't there yet.
        /// </summary>
        public readonly Option<string?> Replay = new("--replay")
        {
            Description = "Play back the run recorded in FILE, frame for frame at its screen size, then quit (--screenshot takes its last frame).",
            HelpName = "FILE",
            CustomParser = r => ParseFile(r, "--replay", mustExist: true),
        };

        /// <summary>
        /// Field initialisers run before this body, so the options exist when they are listed. A
        /// new option must be added to this list as well as declared, or the command won't
        /// recognise it. HelpOption is listed because a plain Command, unlike a RootCommand,
        /// doesn't bring its own, and both Parse and BuildUsage depend on it.
        /// </summary>
        public Symbols()
        {
            Command = new Command("Zephra.Client", "The Zephra desktop client.")
            {
                Headless, Frames, Screenshot, AudioOut, Data, Package, Size, Gallery, FrameRate, Overlay, Repl, Workspace, Test, Record, Replay, new HelpOption(),
            };
        }

        public Command Command { get; }
    }
}
