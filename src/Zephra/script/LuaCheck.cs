using System.ComponentModel;
using System.Diagnostics;

namespace ZephraEngine;

/// <summary>
/// Lints a script source with the Luacheck linter before the hot reload takes it. The linter is the file at
/// <see cref="sCheckProcPath"/> (by default "Tools/luacheck.exe" in the project folder), else "luacheck" on
/// the search path. It runs in the file's folder, so that the nearest ".luacheckrc" above it applies.
/// </summary>
public static class LuaCheck
{
    public const string LinterName = "luacheck";

    private const string ToolsFile = "/Tools/luacheck.exe";
    private const string AssetsFolder = "/Assets";

    /// <summary>The linter's file; null for the project folder's "Tools/luacheck.exe".</summary>
    public static string? sCheckProcPath;

    /// <summary>The folders searched for "luacheck" when the linter's file is absent; null for the PATH variable.</summary>
    public static string? sSearchPath;

    /// <summary>How long one run may take; a run stopped at that point fails its file.</summary>
    public static TimeSpan sTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The project folder (the data folder without a trailing "/Assets") + "/Tools/luacheck.exe".</summary>
    public static string DefaultCheckProcPath
    {
        get
        {
            var project = Utilities.ProjectPath;
            if (project.EndsWith(AssetsFolder, StringComparison.Ordinal))
                project = project[..^AssetsFolder.Length];
            return project + ToolsFile;
        }
    }

    /// <summary>Whether the linter exists; <paramref name="path"/> is the one that will run (or the configured file when none does).</summary>
    public static bool GetCheckProcPath(out string path)
    {
        var file = sCheckProcPath ?? DefaultCheckProcPath;
        if (File.Exists(file))
        {
            path = file;
            return true;
        }
        var found = FindOnSearchPath();
        path = found ?? file;
        return found is not null;
    }

    /// <summary>Whether <paramref name="path"/> passes the linter; false without a linter, for an empty path and on any failure to run it.</summary>
    public static bool LuaCheckFile(string path)
    {
        if (string.IsNullOrEmpty(path) || !GetCheckProcPath(out var linter))
            return false;
        var summary = Run(linter, path);
        if (summary is null)
            return false;
        if (summary.Passed)
            return true;
        LogWrapper.LogError(summary.Errors > 0 ? summary.Text : "[LuaCheck] " + path + ": " + summary.Problem + "\n" + summary.Text);
        return false;
    }

    private static LuaCheckSummary? Run(string linter, string path)
    {
        var start = new ProcessStartInfo(linter)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null && Directory.Exists(folder))
            start.WorkingDirectory = folder;
        try
        {
            using var process = Process.Start(start);
            if (process is null)
                return Fail(path, "the linter " + linter + " did not start");
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(sTimeout))
            {
                process.Kill(entireProcessTree: true);
                return Fail(path, $"the linter took longer than {sTimeout.TotalSeconds:0} s and was stopped");
            }
            process.WaitForExit();
            var text = output.Result;
            if (error.Result.Length > 0)
                text += "\n" + error.Result;
            return LuaCheckSummary.Read(text, process.ExitCode);
        }
        catch (Exception e) when (e is Win32Exception or IOException or InvalidOperationException)
        {
            return Fail(path, "the linter " + linter + " could not run: " + e.Message);
        }
    }

    private static LuaCheckSummary? Fail(string path, string problem)
    {
        LogWrapper.LogError("[LuaCheck] " + path + ": " + problem);
        return null;
    }

    private static string? FindOnSearchPath()
    {
        var name = OperatingSystem.IsWindows() ? LinterName + ".exe" : LinterName;
        var folders = sSearchPath ?? Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var folder in folders.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var candidate = Path.Combine(folder, name);
            if (File.Exists(candidate))
                return candidate;
        }
        return null;
    }
}
