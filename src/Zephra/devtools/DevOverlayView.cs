using System.Globalization;
using System.Numerics;
using Vessa;

namespace ZephraEngine;

/// <summary>
/// Lays out the developer overlay as lines of text over a dark panel across the top of the screen: frame
/// rate and frame time with the Lua heap, the scene and open windows, the last log lines coloured by level,
/// the last prompt line with its reply, and the line being typed.
/// </summary>
public sealed class DevOverlayView
{
    public const float FontSize = 14f;
    public const float LineHeight = 18f;
    public const float Margin = 8f;

    /// <summary>The share of the screen's height the panel may cover.</summary>
    public const float MaxHeightShare = 0.6f;

    public const int MaxReplyLines = 12;

    /// <summary>Characters of a line kept; the rest would run off the screen anyway.</summary>
    public const int MaxLineLength = 300;

    public static readonly Color PanelColor = new(0.03f, 0.04f, 0.06f, 0.82f);
    public static readonly Color StatusColor = new(0.55f, 0.85f, 1f);
    public static readonly Color PromptColor = Color.White;
    public static readonly Color ResultColor = new(0.55f, 0.95f, 0.55f);
    public static readonly Color FailureColor = new(1f, 0.42f, 0.42f);

    private const string Caret = "_";

    private readonly List<OverlayLine> _lines = [];
    private readonly List<LogTailEntry> _log = [];

    public IReadOnlyList<OverlayLine> Lines => _lines;

    /// <summary>The colour of a log line at <paramref name="level"/>.</summary>
    public static Color ColorOf(ELogLevel level) => level switch
    {
        ELogLevel.EXCEPTION => new Color(1f, 0.45f, 0.95f),
        ELogLevel.PROFILE => new Color(0.45f, 0.9f, 0.9f),
        ELogLevel.ERROR => FailureColor,
        ELogLevel.WARNING => new Color(1f, 0.82f, 0.3f),
        ELogLevel.INFO => new Color(0.88f, 0.88f, 0.88f),
        _ => new Color(0.6f, 0.6f, 0.62f),
    };

    /// <summary>How many lines fit a screen <paramref name="screenHeight"/> pixels high.</summary>
    public static int LinesFor(int screenHeight) =>
        Math.Max(6, (int)((screenHeight * MaxHeightShare - 2 * Margin) / LineHeight));

    public void Build(FrameStats stats, GameStatus status, LogTail log, DevPrompt prompt, int screenHeight)
    {
        _lines.Clear();
        var inv = CultureInfo.InvariantCulture;
        var heap = status.LuaHeapBytes is { } bytes
            ? (bytes / (1024.0 * 1024.0)).ToString("0.00", inv) + " MB"
            : "none";
        _lines.Add(new OverlayLine(string.Create(inv,
            $"{stats.FramesPerSecond:0.0} fps  {stats.FrameMilliseconds:0.0} ms (worst {stats.WorstMilliseconds:0.0} ms)  Lua heap {heap}"), StatusColor));
        var windows = status.Windows.Count == 0 ? "none" : string.Join(", ", status.Windows);
        _lines.Add(new OverlayLine($"scene {status.Scene}  windows {windows}", StatusColor));

        var reply = ReplyLines(prompt);
        var logRoom = Math.Max(1, LinesFor(screenHeight) - _lines.Count - reply.Count - 1);
        log.CopyLast(logRoom, _log);
        foreach (var entry in _log)
            _lines.Add(new OverlayLine(Fit(LogWrapper.Label(entry.Level) + " " + FirstLine(entry.Text)), ColorOf(entry.Level)));
        _lines.AddRange(reply);
        _lines.Add(new OverlayLine(Fit("> " + prompt.Line.Text) + Caret, PromptColor));
    }

    public void Draw(IDrawSurface surface)
    {
        if (_lines.Count == 0)
            return;
        var height = 2 * Margin + _lines.Count * LineHeight;
        // Surface coordinates are y-up: the panel hangs from the top edge.
        surface.FillRect(new Rect(0f, surface.Height - height, surface.Width, height), PanelColor);
        var top = surface.Height - Margin;
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            if (line.Text.Length > 0)
                surface.DrawText(line.Text, new Vector2(Margin, top - i * LineHeight), FontSize, line.Color);
        }
    }

    private static List<OverlayLine> ReplyLines(DevPrompt prompt)
    {
        var lines = new List<OverlayLine>();
        if (prompt.LastLine is not { } last || prompt.LastReply is not { } reply)
            return lines;
        lines.Add(new OverlayLine(Fit("> " + last), PromptColor));
        var color = reply.Succeeded ? ResultColor : FailureColor;
        var parts = reply.Text.Split('\n');
        var shown = Math.Min(parts.Length, MaxReplyLines);
        for (var i = 0; i < shown; i++)
            lines.Add(new OverlayLine(Fit(parts[i].TrimEnd('\r').Replace("\t", "    ", StringComparison.Ordinal)), color));
        if (parts.Length > shown)
            lines.Add(new OverlayLine($"... ({parts.Length - shown} more lines)", color));
        return lines;
    }

    private static string FirstLine(string text)
    {
        var end = text.IndexOf('\n');
        return end < 0 ? text : text[..end].TrimEnd('\r') + " ...";
    }

    private static string Fit(string text) => text.Length <= MaxLineLength ? text : text[..MaxLineLength];
}
