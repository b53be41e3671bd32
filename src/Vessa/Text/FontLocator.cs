using System.Diagnostics;

namespace Vessa;

/// <summary>
/// Finds the UI's font once per process. In order: <see cref="OverridePath"/> (a setting), the
/// <c>VESSA_UI_FONT</c> environment variable ("path" or "path|face"), fontconfig's Chinese sans-serif face
/// (trusted only when fontconfig lists some font for Chinese), DejaVu Sans, then any font fontconfig knows.
/// A font without Chinese glyphs, or no font at all, is reported once as a warning.
/// </summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "VESSA_UI_FONT";
    private const string DejaVuPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const int ChineseProbe = 0x4E2D; // 中

    private static readonly object s_lock = new();
    private static Font? s_font;
    private static bool s_searched;

    /// <summary>A font file ("path" or "path|face") to use instead of searching; set before the first text is laid out.</summary>
    public static string? OverridePath { get; set; }

    /// <summary>Where the font came from, once it has been looked for.</summary>
    public static FontLocation? Found { get; private set; }

    internal static Font? DefaultFont
    {
        get
        {
            lock (s_lock)
            {
                if (!s_searched)
                {
                    s_searched = true;
                    s_font = Load();
                }
                return s_font;
            }
        }
    }

    /// <summary>Where the UI font would come from, without loading it.</summary>
    public static FontLocation? Locate()
    {
        if (Parse(OverridePath, "setting") is { } fromSetting)
            return fromSetting;
        if (Parse(Environment.GetEnvironmentVariable(EnvironmentVariable), EnvironmentVariable) is { } fromEnv)
            return fromEnv;
        var cjk = RunFontconfig("fc-match", "-f", "%{file}|%{index}", "sans-serif:lang=zh-cn");
        var anyChinese = RunFontconfig("fc-list", ":lang=zh-cn", "file");
        if (!string.IsNullOrWhiteSpace(anyChinese) && Parse(cjk, "fontconfig") is { } chinese && File.Exists(chinese.Path))
            return chinese;
        if (File.Exists(DejaVuPath))
            return new FontLocation(DejaVuPath, 0, "fallback");
        var dejavu = RunFontconfig("fc-match", "-f", "%{file}|%{index}", "DejaVu Sans");
        if (Parse(dejavu, "fallback") is { } d && File.Exists(d.Path))
            return d;
        var any = RunFontconfig("fc-list", "-f", "%{file}|%{index}\n", ":");
        foreach (var line in (any ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (Parse(line, "fallback") is { } f && File.Exists(f.Path) && !f.Path.EndsWith(".pcf.gz", StringComparison.Ordinal))
                return f;
        }
        return null;
    }

    /// <summary>Forgets the font found, so that the next text searches again (tests change the setting).</summary>
    public static void Reset()
    {
        lock (s_lock)
        {
            s_font = null;
            s_searched = false;
            Found = null;
        }
    }

    private static Font? Load()
    {
        var location = Locate();
        if (location is null)
        {
            EngineConsole.Warning("No font was found: text is laid out empty. Install fonts-wqy-microhei (Chinese) or set " + EnvironmentVariable + ".");
            return null;
        }
        Font font;
        try
        {
            font = Font.FromFile(location.Path, location.FaceIndex);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            EngineConsole.Warning($"The font {location.Path} (face {location.FaceIndex}, from the {location.Source}) could not be read: {e.Message}. Text is laid out empty.");
            return null;
        }
        Found = location;
        if (!font.HasGlyph(ChineseProbe))
            EngineConsole.Warning($"The UI font {location.Path} has no Chinese glyphs, so Chinese text won't show. Install fonts-wqy-microhei or set {EnvironmentVariable}.");
        return font;
    }

    private static FontLocation? Parse(string? spec, string source)
    {
        if (string.IsNullOrWhiteSpace(spec))
            return null;
        spec = spec.Trim();
        var bar = spec.LastIndexOf('|');
        var face = 0;
        var path = spec;
        if (bar >= 0)
        {
            path = spec[..bar];
            if (!int.TryParse(spec.AsSpan(bar + 1), out face) || face < 0)
                face = 0;
        }
        return path.Length == 0 ? null : new FontLocation(path, face, source);
    }

    private static string? RunFontconfig(string tool, params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo(tool)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in args)
                start.ArgumentList.Add(a);
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this machine
        }
    }
}
