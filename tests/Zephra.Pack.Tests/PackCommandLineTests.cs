/*
 * Checks how command-line arguments become a PackOptions and how a missing source folder is
 * reported. The parse tests call PackCommandLine.Parse alone; a null result means there is nothing
 * to run, and the out string then holds either the fault or the usage text. The last test skips
 * parsing and hands its options straight to Packer.Run.
 */
namespace Zephra.Pack.Tests;

public class PackCommandLineTests
{
    [Fact]
    public void The_folders_and_component_assemblies_come_from_the_options()
    {
        var options = (PackOptions?)PackCommandLine.Parse(["--source", "content/sample", "--out", "out/package", "--server", "out/server", "--components", "a.dll", "b.dll"], out var message);
        Assert.Equal(("content/sample", "out/package", "out/server"), (options!.Source, options.Output, options.Server));
        Assert.Equal(["a.dll", "b.dll"], options.ComponentAssemblies);
        Assert.Equal("", message);

        var noServer = (PackOptions?)PackCommandLine.Parse(["--source", "s", "--out", "o"], out _);
        Assert.Null(noServer!.Server);
    }

    [Theory]
    [InlineData(new[] { "--out", "o" }, "--source")]
    [InlineData(new[] { "--source", "s" }, "--out")]
    [InlineData(new[] { "--source", "s", "--out", "o", "--what" }, "--what")]
    public void A_bad_command_line_says_what_is_wrong(string[] args, string named)
    {
        // A missing option and an unknown one both end in null, so only the message tells them
        // apart; it has to name the option concerned.
        Assert.Null(PackCommandLine.Parse(args, out var message));
        Assert.Contains(named, message);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        Assert.Null(PackCommandLine.Parse(["--help"], out var usage));
        Assert.Contains("--source", usage);
        Assert.Contains("--server", usage);
    }

    [Fact]
    public void A_source_that_does_not_exist_fails_cleanly()
    {
        var stderr = new StringWriter();
        Assert.Equal(Packer.Failed, Packer.Run(new PackOptions("/no/such/content", "/tmp/never"), new StringWriter(), stderr));
        Assert.Contains("The content source /no/such/content doesn't exist.", stderr.ToString());
    }
}
