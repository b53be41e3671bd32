/*
 * Drives the developer overlay as a user would: keys and typed text go into the host's input, a
 * step lets the overlay take them in, and the test then reads its lines. The last line is always
 * the prompt with its cursor, so a result sits just above it, and the first two lines are the
 * status. Log lines fill the room between. Drawing is checked through a surface that records the
 * rectangles and texts it is given.
 */
using System.Numerics;
using Vessa;
using Vessa.Lua;
using Vessa.Tests.Support;

namespace ZephraEngine.Tests.DevTools;

/// <summary>The overlay on the headless host, driven by scripted keys and typing, with a Lua state of its own.</summary>
public sealed class DevOverlayTests : EngineTest
{
    private readonly LuaState _lua = new();
    private readonly DevOverlay _overlay;

    public DevOverlayTests()
    {
        LogWrapper.Reset();
        // The test thread both logs and steps the host, so it is declared the main thread.
        LogWrapper.MainThreadID = Environment.CurrentManagedThreadId;
        _overlay = DevOverlay.Install(visible: false, new DevPrompt(new LuaPrompt(() => _lua)));
        Host.Step();
    }

    public override void Dispose()
    {
        // One test destroys the overlay itself, hence the check. The overlay goes before the Lua
        // state because its prompt runs code in that state.
        if (_overlay.IsAlive)
            EngineObject.DestroyImmediate(_overlay.SceneObject);
        _lua.Dispose();
        base.Dispose();
    }

    private List<string> Texts => [.. _overlay.Lines.Select(l => l.Text)];

    [Fact]
    public void F1_shows_and_hides_the_overlay_and_only_a_shown_overlay_takes_typing_and_draws()
    {
        Assert.False(_overlay.Visible);
        // Text typed while the overlay is hidden must be lost, not saved up for when it is shown.
        Host.Input.Type("hidden");
        Host.Step();
        Assert.Equal("", _overlay.Prompt.Line.Text);

        Press(Key.F1);
        Assert.True(_overlay.Visible);
        Type("1 + 2");
        Assert.Equal("> 1 + 2_", Texts[^1]);

        // The overlay draws in the pass that hosts run after the UI.
        var surface = new RecordingSurface(540, 960);
        OverlayPass.Render(surface);
        var panel = Assert.Single(surface.Rects);
        // Y grows upwards, so a panel at the top of a 960 high screen has its lower edge at 960
        // minus its height.
        Assert.Equal(new Rect(0f, 960f - panel.Rect.Height, 540f, panel.Rect.Height), panel.Rect);
        Assert.Equal(Texts, surface.Texts.Select(t => t.Text));
        // Lines run down from the top, one line height apart.
        Assert.Equal(surface.Texts.Select((_, i) => 960f - DevOverlayView.Margin - i * DevOverlayView.LineHeight), surface.Texts.Select(t => t.TopLeft.Y));

        Press(Key.F1);
        Assert.False(_overlay.Visible);
        // The old surface still holds the earlier drawing, so a new one is needed to see that
        // nothing is drawn.
        surface = new RecordingSurface(540, 960);
        OverlayPass.Render(surface);
        Assert.Empty(surface.Rects);
        Assert.Empty(surface.Texts);

        // Destroy needs a step to take effect, after which the overlay must also have left the
        // drawing pass, or its entry would outlive it.
        var count = OverlayPass.Count;
        EngineObject.Destroy(_overlay.SceneObject);
        Host.Step();
        Assert.Equal(count - 1, OverlayPass.Count);
    }

    [Fact]
    public void A_line_typed_at_the_prompt_runs_in_the_environment_and_its_result_is_shown()
    {
        _lua.DoString("Player = { name = 'Ann', level = 3 }");
        Press(Key.F1);

        Type("Player.level * 2");
        Press(Key.Enter);

        Assert.Equal(
            [("> Player.level * 2", DevOverlayView.PromptColor), ("6", DevOverlayView.ResultColor), ("> _", DevOverlayView.PromptColor)],
            _overlay.Lines.TakeLast(3).Select(l => (l.Text, l.Color)));

        Type("Player");
        Press(Key.Enter);
        // The keys come out sorted, level before name, although the table was written the other
        // way round.
        Assert.Equal("{level = 3, name = \"Ann\"}", Texts[^2]);

        // Up brings the lines back, newest first; Enter runs the one shown.
        Press(Key.Up);
        Press(Key.Up);
        Assert.Equal("> Player.level * 2_", Texts[^1]);
        // Backspace takes off the "2" and "3" replaces it, so the recalled line can be edited
        // before it runs: 3 * 3 gives 9.
        Press(Key.Backspace);
        Type("3");
        Press(Key.Enter);
        Assert.Equal(["> Player.level * 3", "9", "> _"], Texts.TakeLast(3));
    }

    [Fact]
    public void An_error_at_the_prompt_shows_its_message_and_traceback_in_the_failure_colour()
    {
        // The chunk name given here is what the message and traceback show as the source.
        _lua.DoString("function Explode() error('boom') end", "Bomb.lua");
        Press(Key.F1);

        Type("Explode()");
        Press(Key.Enter);

        // Everything up to and including the echoed input is skipped, and the prompt at the end is
        // dropped, which leaves only the reply.
        var reply = _overlay.Lines.SkipWhile(l => l.Text != "> Explode()").Skip(1).SkipLast(1).ToList();
        Assert.Equal(
            ["Bomb.lua:1: boom", "stack traceback:", "    [C]: in function 'error'"],
            reply.Take(3).Select(l => l.Text));
        Assert.StartsWith("    Bomb.lua:1: in ", reply[3].Text, StringComparison.Ordinal);
        Assert.Equal("    prompt:1: in main chunk", reply[^1].Text);
        Assert.All(reply, l => Assert.Equal(DevOverlayView.FailureColor, l.Color));
    }

    [Fact]
    public void The_log_lines_appear_in_order_with_their_levels_and_colours_under_the_status()
    {
        Press(Key.F1);
        LogWrapper.LogError("[Shop] no price");
        EngineConsole.Warning("slow frame");
        LogWrapper.LogInfo("[Boot] ready");
        // The message has two lines, but the log view gives each entry one line, so it is cut at
        // the break and marked with dots.
        LogWrapper.LogException(new InvalidOperationException("bad\nsecond line"));
        Host.Step();

        var lines = _overlay.Lines;
        Assert.Matches(@"^\d+\.\d fps  \d+\.\d ms \(worst \d+\.\d ms\)  Lua heap \d+\.\d\d MB$", lines[0].Text);
        Assert.Matches("^scene .+  windows none$", lines[1].Text);
        // The two status lines and the prompt are taken off first, and then the last four entries
        // are compared, so earlier log output does not matter.
        Assert.Equal(
            [
                ("[Error] [Shop] no price", DevOverlayView.ColorOf(ELogLevel.ERROR)),
                ("[Warning] slow frame", DevOverlayView.ColorOf(ELogLevel.WARNING)),
                ("[Info] [Boot] ready", DevOverlayView.ColorOf(ELogLevel.INFO)),
                ("[Exception] System.InvalidOperationException: bad ...", DevOverlayView.ColorOf(ELogLevel.EXCEPTION)),
            ],
            lines.Skip(2).SkipLast(1).TakeLast(4).Select(l => (l.Text, l.Color)));
        Assert.Equal(4, new[] { ELogLevel.ERROR, ELogLevel.WARNING, ELogLevel.INFO, ELogLevel.EXCEPTION }.Select(DevOverlayView.ColorOf).Distinct().Count());
    }

    [Fact]
    public void The_panel_keeps_to_its_share_of_the_screen_showing_the_newest_log_lines()
    {
        Press(Key.F1);
        for (var i = 1; i <= 200; i++)
            EngineConsole.Error("line " + i);
        Host.Step();

        var fit = DevOverlayView.LinesFor(Screen.Height);
        Assert.Equal(fit, _overlay.Lines.Count);
        Assert.Equal("[Error] line 200", Texts[^2]);
        // Two status lines and the prompt leave fit - 3 lines for the log, so the oldest one shown
        // is 200 - (fit - 3) + 1. If 20 lines fit, 17 are log lines, from 184 to 200.
        Assert.Equal("[Error] line " + (200 - fit + 4), Texts[2]);
    }

    private void Press(Key key)
    {
        // Press and release each get a step of their own, so that pressing the same key twice, as
        // with Up, counts as two presses.
        Host.Input.PressKey(key);
        Host.Step();
        Host.Input.ReleaseKey(key);
        Host.Step();
    }

    private void Type(string text)
    {
        Host.Input.Type(text);
        Host.Step();
    }

    private sealed class RecordingSurface(int width, int height) : IDrawSurface
    {
        public List<(Rect Rect, Color Color)> Rects { get; } = [];

        public List<(string Text, Vector2 TopLeft)> Texts { get; } = [];

        public int Width { get; } = width;

        public int Height { get; } = height;

        /// <summary>
        /// Clearing is not recorded, as the tests look only at rectangles and texts.
        /// </summary>
        public void Clear(Color color)
        {
        }

        public void FillRect(Rect rect, Color color) => Rects.Add((rect, color));

        public void DrawText(string text, Vector2 topLeft, float size, Color color) => Texts.Add((text, topLeft));
    }
}
