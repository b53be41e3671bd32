using System.Globalization;
using System.Text.RegularExpressions;

namespace ZephraEngine;

/// <summary>
/// What the linter said about one file: its output lines (colour codes removed) and its verdict. A file
/// passes only when the linter exited normally (0: clean, 1: warnings only) and its summary line
/// ("Total: N warnings / M errors in K files") counts no error. A crash, a fatal error or output without
/// a summary fails the file.
/// </summary>
public sealed partial class LuaCheckSummary
{
    private LuaCheckSummary(IReadOnlyList<string> lines, int exitCode, int? errors)
    {
        Lines = lines;
        ExitCode = exitCode;
        Errors = errors;
    }

    /// <summary>The non-empty output lines.</summary>
    public IReadOnlyList<string> Lines { get; }

    public int ExitCode { get; }

    /// <summary>The error count of the summary line, or null when there was none.</summary>
    public int? Errors { get; }

    /// <summary>A normal exit whose summary counts no error.</summary>
    public bool Passed => ExitCode is 0 or 1 && Errors == 0;

    /// <summary>The collected output, each line followed by a line feed.</summary>
    public string Text => string.Concat(Lines.Select(l => l + "\n"));

    /// <summary>Why the file failed, in a few words; empty when it passed.</summary>
    public string Problem => Passed ? ""
        : Errors is null ? $"no summary line (exit code {ExitCode})"
        : Errors > 0 ? $"{Errors} {(Errors == 1 ? "error" : "errors")}"
        : $"exit code {ExitCode}";

    public static LuaCheckSummary Read(string output, int exitCode)
    {
        var lines = new List<string>();
        int? errors = null;
        foreach (var raw in output.Split('\n'))
        {
            var line = Colour().Replace(raw, "").TrimEnd('\r');
            if (line.Length == 0)
                continue;
            lines.Add(line);
            var total = Total().Match(line);
            if (total.Success)
                errors = int.TryParse(total.Groups["errors"].ValueSpan, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : int.MaxValue;
        }
        return new LuaCheckSummary(lines, exitCode, errors);
    }

    [GeneratedRegex(@"\x1B\[[0-9;]*[A-Za-z]")]
    private static partial Regex Colour();

    [GeneratedRegex(@"^Total: \d+ warnings? / (?<errors>\d+) errors? in \d+ files?")]
    private static partial Regex Total();
}
