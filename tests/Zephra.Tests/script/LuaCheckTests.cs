/*
 * Checks how a linter is found, how its output and exit code become a verdict, and that the
 * sample's scripts pass. Some tests write a small shell script that plays the linter with fixed
 * output; others run the luacheck installed on the machine. The settings of LuaCheck are static,
 * so the constructor points them at a folder of the test's own and Dispose puts them back. A
 * failed check shows itself twice, as a false result and as error lines in the captured console.
 */
using System.Reflection;
using Vessa;
using Vessa.Lua;
using Vessa.Tests.Support;
using ZephraEngine.Tests.Events;
using ZephraEngine.Tests.Log;
using ZephraEngine.Tests.Sample;

namespace ZephraEngine.Tests.Script;

/// <summary>The linter's verdict and where it is found, with the real luacheck and with stand-in linters that print what a test needs.</summary>
public sealed class LuaCheckTests : EngineTest
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zephra-luacheck-").FullName;
    private readonly ConsoleCapture _captured = new();

    public LuaCheckTests()
    {
        // Field initialisers run before this body, so the console is already captured when the log
        // is reset.
        LogWrapper.Reset();
        LuaCheck.sCheckProcPath = Path.Combine(_folder, "Tools", "luacheck.exe");
        LuaCheck.sSearchPath = null;
    }

    /// <summary>
    /// Filtered anew on each read, so it includes what was logged up to that moment.
    /// </summary>
    private List<string> ErrorLines => [.. _captured.Texts.Where(t => t.Contains("[Error]"))];

    /// <summary>
    /// Each row gives a label, the output, the exit code and the verdict. Codes 0 and 1 can pass,
    /// but only with a summary that counts no errors; code 4 fails even with a clean one. "10
    /// errors" contains the text "0 errors", so the count must be read as a whole number. In the
    /// coloured row, escape codes stand between the number and its word and must not hide it.
    /// </summary>
    public static TheoryData<string, string, int, bool> Verdicts => new()
    {
        { "clean", "Checking a.lua  OK\n\nTotal: 0 warnings / 0 errors in 1 file\n", 0, true },
        { "warnings only", "Checking a.lua  2 warnings\n\nTotal: 2 warnings / 0 errors in 1 file\n", 1, true },
        { "coloured summary", "Total: \u001b[0m\u001b[0m\u001b[1m0\u001b[0m warnings / \u001b[0m\u001b[0m\u001b[1m0\u001b[0m errors in 1 file\n", 0, true },
        { "ten errors read as a number", "Checking a.lua  10 errors\n\nTotal: 0 warnings / 10 errors in 1 file\n", 2, false },
        { "one error", "Checking a.lua  1 error\n\nTotal: 0 warnings / 1 error in 1 file\n", 2, false },
        { "no output at all", "", 0, false },
        { "no summary line", "Checking a.lua  OK\n", 0, false },
        { "a crash after a clean-looking summary", "Total: 0 warnings / 0 errors in 1 file\n", 4, false },
        { "the file could not be read", "Total: 0 warnings / 0 errors in 0 files, couldn't check 1 file\n", 3, false },
        { "a file named Total does not count as the summary", "Checking Total.lua  1 error\n    Total.lua:1:1: expected expression\nTotal: 0 warnings / 1 error in 1 file\n", 2, false },
    };

    [Theory]
    [MemberData(nameof(Verdicts))]
    public void The_verdict_needs_a_normal_exit_and_a_summary_that_counts_no_error(string what, string output, int exitCode, bool passes)
    {
        StandInLinter(LuaCheck.sCheckProcPath!, output, exitCode);

        Assert.True(passes == LuaCheck.LuaCheckFile(Script("a.lua", "return 1")), what);
        // A passing file logs no error, and a failing one logs at least one.
        Assert.Equal(passes, ErrorLines.Count == 0);
    }

    [Fact]
    public void A_linter_that_never_ends_is_stopped_and_its_file_fails()
    {
        LuaCheck.sTimeout = TimeSpan.FromSeconds(1);
        // Executable creates the file with its mode bits first, and writing the text afterwards
        // keeps them. With exec, sleep takes the place of the shell, so stopping the one process
        // leaves no child running.
        File.WriteAllText(Executable(LuaCheck.sCheckProcPath!), "#!/bin/sh\nexec sleep 60\n");

        Assert.False(LuaCheck.LuaCheckFile(Script("a.lua", "return 1")));
        Assert.Contains(ErrorLines, l => l.Contains("took longer than 1 s"));
    }

    [Fact]
    public void The_real_linter_passes_clean_code_and_warnings_and_fails_errors_with_its_output_logged()
    {
        // A configured path without a file behind it makes the lookup fall back to the real
        // luacheck.
        LuaCheck.sCheckProcPath = Path.Combine(_folder, "absent", "luacheck.exe");
        Assert.True(LuaCheck.GetCheckProcPath(out var linter), "luacheck is not on PATH (Debian package lua-check)");
        Assert.EndsWith("/luacheck", linter);

        Assert.True(LuaCheck.LuaCheckFile(Script("clean.lua", "local M = {}\nfunction M.f() return 1 end\nreturn M\n")));
        // An unused local is only a warning, which doesn't fail the file.
        Assert.True(LuaCheck.LuaCheckFile(Script("warned.lua", "local unused = 1\nreturn {}\n")));
        Assert.Empty(ErrorLines);

        Assert.False(LuaCheck.LuaCheckFile(Script("broken.lua", "local x = \n")));
        // Lua would run this file, since the option is a comment to it, but the linter counts an
        // unknown option as an error.
        Assert.False(LuaCheck.LuaCheckFile(Script("option.lua", "-- luacheck: no such option\nreturn {}\n")));
        Assert.Contains(ErrorLines, l => l.Contains("broken.lua:2:1: expected expression near <eof>"));
        Assert.Contains(ErrorLines, l => l.Contains("Total: 0 warnings / 1 error in 1 file") && l.Contains("option.lua:1:1"));
    }

    [Fact]
    public void The_configured_file_is_used_first_then_luacheck_on_the_search_path_and_without_either_nothing_passes()
    {
        var onPath = Path.Combine(_folder, "bin");
        StandInLinter(Path.Combine(onPath, LuaCheck.LinterName), "Total: 0 warnings / 0 errors in 1 file\n", 0);
        // The first folder has no linter, so the search must pass over it and go on to the second.
        LuaCheck.sSearchPath = Path.Combine(_folder, "empty") + Path.PathSeparator + onPath;
        var script = Script("a.lua", "return 1");

        Assert.True(LuaCheck.GetCheckProcPath(out var found));
        Assert.Equal(Path.Combine(onPath, LuaCheck.LinterName), found);
        Assert.True(LuaCheck.LuaCheckFile(script));

        // Now both linters exist and give opposite verdicts, so the false result below also tells
        // which of them ran.
        StandInLinter(LuaCheck.sCheckProcPath!, "Total: 0 warnings / 3 errors in 1 file\n", 2);
        Assert.True(LuaCheck.GetCheckProcPath(out found));
        Assert.Equal(LuaCheck.sCheckProcPath, found);
        Assert.False(LuaCheck.LuaCheckFile(script));

        File.Delete(LuaCheck.sCheckProcPath!);
        LuaCheck.sSearchPath = "";
        // With nothing found, the method returns false but still hands out the configured path.
        Assert.False(LuaCheck.GetCheckProcPath(out found));
        Assert.Equal(LuaCheck.sCheckProcPath, found);
        Assert.False(LuaCheck.LuaCheckFile(script));
        Assert.False(LuaCheck.LuaCheckFile(""));
    }

    /// <summary>
    /// The project path may name the Assets folder or its parent; a trailing Assets is dropped
    /// before Tools/luacheck.exe is added.
    /// </summary>
    [Theory]
    [InlineData("/work/Game/Assets", "/work/Game/Tools/luacheck.exe")]
    [InlineData("/work/Game", "/work/Game/Tools/luacheck.exe")]
    public void By_default_the_linter_is_Tools_luacheck_exe_in_the_project_folder(string project, string expected)
    {
        // This path is static and other tests read it too, so it is put back even when the
        // assertion fails.
        var before = Utilities.sProjectPath;
        Utilities.sProjectPath = project;
        try
        {
            Assert.Equal(expected, LuaCheck.DefaultCheckProcPath);
        }
        finally
        {
            Utilities.sProjectPath = before;
        }
    }

    [Fact]
    public void The_sample_has_no_lint_warnings_either()
    {
        // The reload lets warnings through; a content author copying the sample should not start with any.
        var lua = Path.Combine(PackedSample.Source, "lua");
        // Runs luacheck directly, because LuaCheckFile lets warnings pass. The working directory
        // is the sample's script folder, so the relative settings file and "." refer to it.
        var start = new System.Diagnostics.ProcessStartInfo("luacheck") { WorkingDirectory = lua, RedirectStandardOutput = true };
        foreach (var argument in new[] { "--config", ".luacheckrc", "--no-color", "--codes", "." })
            start.ArgumentList.Add(argument);
        using var linter = System.Diagnostics.Process.Start(start)!;
        // Read to the end before waiting: a linter that fills the pipe would block, and the wait
        // would never return.
        var output = linter.StandardOutput.ReadToEnd();
        linter.WaitForExit();
        // Warnings alone already make the exit code 1, so 0 means that there were none.
        Assert.True(linter.ExitCode == 0, output);
    }

    [Fact]
    public void The_sample_lints_clean_and_its_settings_know_every_global_the_host_gives()
    {
        LuaCheck.sCheckProcPath = Path.Combine(_folder, "absent", "luacheck.exe");
        var scripts = Directory.GetFiles(Path.Combine(PackedSample.Source, "lua"), "*.lua", SearchOption.AllDirectories);
        // Without this, an empty folder would pass because the loop had nothing to check.
        Assert.NotEmpty(scripts);
        foreach (var script in scripts)
            Assert.True(LuaCheck.LuaCheckFile(script), script + " does not lint clean:\n" + string.Join("\n", ErrorLines));

        // Every top-level name under which the host opens its classes, read by a script beside the sample's settings.
        var roots = typeof(LuaCheck).Assembly.GetCustomAttributes<LuaHostClassAttribute>()
            .Select(a => (a.LuaName ?? LuaBridge.DefaultName(a.Type)).Split('.')[0])
            .Distinct()
            .Order(StringComparer.Ordinal)
            .ToList();
        File.Copy(Path.Combine(PackedSample.Source, "lua", ".luacheckrc"), Path.Combine(_folder, ".luacheckrc"));
        // The names are only read, inside a table constructor, so the settings have to know them
        // but need not allow writing to them.
        var reader = Script("host.lua", "local _ = { " + string.Join(", ", roots) + " }\n");
        Assert.True(LuaCheck.LuaCheckFile(reader), string.Join("\n", ErrorLines));
        Assert.Empty(ErrorLines);
    }

    public override void Dispose()
    {
        // These are static, so values left here would reach the tests that run next in the same
        // process.
        LuaCheck.sCheckProcPath = null;
        LuaCheck.sSearchPath = null;
        LuaCheck.sTimeout = TimeSpan.FromSeconds(30);
        _captured.Dispose();
        LogWrapper.Reset();
        base.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private string Script(string name, string source)
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, source);
        return path;
    }

    /// <summary>A linter that prints <paramref name="output"/> whatever it is given, and exits with <paramref name="exitCode"/>.</summary>
    private void StandInLinter(string path, string output, int exitCode)
    {
        var text = Path.Combine(_folder, Path.GetFileName(path) + "-" + Guid.NewGuid().ToString("N") + ".out");
        File.WriteAllText(text, output);
        // The extra line on the error stream comes with each verdict, the passing ones included,
        // so text there must not fail a file by itself.
        File.WriteAllText(Executable(path), $"#!/bin/sh\ncat '{text}'\necho 'luacheck: stand-in' >&2\nexit {exitCode}\n");
    }

    /// <summary>
    /// Makes an empty file that the owner may run, with its folders, and returns the path so that
    /// the caller can fill it.
    /// </summary>
    private static string Executable(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "");
        // The stand-ins are shell scripts: these tests run where the scripts do, on Linux.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }
}
