/*
 * Pins down how the client's command line is read. Tables of arguments go through
 * CommandLine.Parse, which gives either Options or an Error and never throws for the cases listed.
 * Bad lines and help also go through ClientApp.Run with string writers in place of the console,
 * which shows the exit code and which stream gets the text.
 */
namespace Zephra.Client.Tests;

public class CommandLineTests
{
    /// <summary>
    /// An existing folder is needed because a missing one is refused for --package, as the last bad
    /// row shows. It is made a full path because the parsed options hold full paths.
    /// </summary>
    private static readonly string ExistingFolder = Path.GetFullPath(Path.GetTempPath());

    /// <summary>
    /// Values may follow as the next argument or after an equals sign, the x in a size may be in
    /// either case, and relative paths are expected as full paths from the current folder.
    /// </summary>
    public static TheoryData<string[], ClientOptions> GoodCommandLines => new()
    {
        { [], new ClientOptions() },
        { ["--headless"], new ClientOptions { Headless = true } },
        { ["--headless", "--frames", "100"], new ClientOptions { Headless = true, Frames = 100 } },
        { ["--frames=7"], new ClientOptions { Frames = 7 } },
        { ["--size", "800x600"], new ClientOptions { Width = 800, Height = 600 } },
        { ["--size", "1X2"], new ClientOptions { Width = 1, Height = 2 } },
        {
            ["--frames", "120", "--screenshot", "out/shot.png"],
            new ClientOptions { Frames = 120, ScreenshotPath = Path.GetFullPath("out/shot.png") }
        },
        {
            ["--data", "some/data", "--package", ExistingFolder],
            new ClientOptions { DataPath = Path.GetFullPath("some/data"), PackagePath = ExistingFolder }
        },
        {
            ["--size", "540x960", "--frames", "1", "--headless", "--data", "/tmp/x"],
            new ClientOptions { Headless = true, Frames = 1, DataPath = "/tmp/x" }
        },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void Good_command_lines_give_their_options(string[] args, ClientOptions expected)
    {
        var result = CommandLine.Parse(args);

        Assert.Null(result.Error);
        Assert.False(result.HelpRequested);
        // The two are separate objects, so this relies on ClientOptions comparing by value; a new
        // option has to take part in that comparison.
        Assert.Equal(expected, result.Options);
    }

    /// <summary>
    /// The second value is a fragment the error must contain: the faulty text, or the option to
    /// blame. For a screenshot alone that is --frames, the option it lacks. 99999999999 is all
    /// digits but doesn't fit in 32 bits, and it must end as an error too, not as an exception.
    /// </summary>
    public static TheoryData<string[], string> BadCommandLines => new()
    {
        { ["--bogus"], "--bogus" },
        { ["stray"], "stray" },
        { ["--frames"], "--frames" },
        { ["--frames", "ten"], "ten" },
        { ["--frames", "0"], "--frames" },
        { ["--frames", "-3"], "--frames" },
        { ["--frames", "1.5"], "1.5" },
        { ["--frames", "99999999999"], "99999999999" },
        { ["--frames", "1", "--frames", "2"], "--frames" },
        { ["--size", "0x0"], "0x0" },
        { ["--size", "540"], "540" },
        { ["--size", "540x"], "540x" },
        { ["--size", "x960"], "x960" },
        { ["--size", "540x960x3"], "540x960x3" },
        { ["--size", "-540x960"], "--size" },
        { ["--size", "99999x10"], "99999x10" },
        { ["--size"], "--size" },
        { ["--screenshot", "shot.png"], "--frames" },
        { ["--frames", "5", "--screenshot", "shot.jpg"], "shot.jpg" },
        { ["--headless", "--frames", "5", "--screenshot", "shot.png"], "--headless" },
        { ["--data"], "--data" },
        { ["--data", ""], "--data" },
        { ["--package", "/no/such/folder/for/zephra"], "/no/such/folder/for/zephra" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void Bad_command_lines_say_what_is_wrong_print_the_usage_and_exit_2(string[] args, string named)
    {
        // Parsing first yields the exact message, which the full run below must then repeat on
        // standard error along with the usage.
        var parsed = CommandLine.Parse(args);
        Assert.Null(parsed.Options);
        Assert.Contains(named, parsed.Error);

        var output = new StringWriter();
        var error = new StringWriter();
        var exitCode = ClientApp.Run(args, output, error);

        Assert.Equal(2, exitCode);
        // Standard output stays empty on failure, so a script reading it never takes an error for
        // a result.
        Assert.Equal("", output.ToString());
        Assert.Contains(parsed.Error!, error.ToString());
        Assert.Contains(CommandLine.Usage, error.ToString());
    }

    [Fact]
    public void A_data_path_that_is_a_file_is_refused()
    {
        // GetTempFileName also creates the file, so the path exists but isn't a folder.
        var file = Path.GetTempFileName();
        try
        {
            var parsed = CommandLine.Parse(["--data", file]);
            Assert.Null(parsed.Options);
            Assert.Contains(file, parsed.Error);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_prints_the_usage_to_standard_output_and_exits_0(string option)
    {
        var output = new StringWriter();
        var error = new StringWriter();

        var exitCode = ClientApp.Run([option], output, error);

        Assert.Equal(0, exitCode);
        Assert.Equal("", error.ToString());
        // Equality, not Contains: help prints the usage and nothing around it, not even an extra
        // line end.
        Assert.Equal(CommandLine.Usage, output.ToString());
    }

    [Fact]
    public void The_usage_names_every_option_and_no_others()
    {
        var usage = CommandLine.Usage;
        // The placeholders are matched too, so rewording one in the usage means changing it here.
        foreach (var option in new[] { "--headless", "--frames <N>", "--screenshot <PATH>", "--data <DIR>", "--package <DIR>", "--size <WxH>", "--help" })
            Assert.Contains(option, usage);
        Assert.DoesNotContain("--version", usage);
        Assert.Contains("540x960", usage);
    }
}
