/*
 * Covers the editable prompt line and the history behind it. PromptLine takes typed text,
 * Backspace and Submit, and its Up and Down walk the PromptHistory that Submit fills. One test
 * replays a list of keys and compares the text after each; the others check the history's
 * capacity, deletion by whole character and the length limit.
 */
namespace ZephraEngine.Tests.DevTools;

public sealed class PromptLineTests
{
    /// <summary>Keys in order (text typed, or ↑ ↓ ⏎ ⌫) and what the line holds after each.</summary>
    [Fact]
    public void The_history_walks_up_and_down_and_keeps_the_line_being_typed()
    {
        var line = new PromptLine();
        (string Key, string Expected)[] steps =
        [
            ("↑", ""), // nothing to walk yet
            ("a = 1", "a = 1"), ("⏎", ""),
            ("b", "b"), ("⏎", ""),
            ("b", "b"), ("⏎", ""), // the same line again is kept once
            ("   ", "   "), ("⏎", ""), // a blank line isn't kept
            ("draft", "draft"),
            ("↑", "b"), ("↑", "a = 1"), ("↑", "a = 1"), // the oldest stays
            ("↓", "b"), ("↓", "draft"), ("↓", "draft"),
            ("↑", "b"), ("⌫", ""), ("c", "c"), ("⏎", ""),
            ("↑", "c"), ("↑", "b"), ("↑", "a = 1"),
        ];

        var seen = new List<string>();
        foreach (var (key, _) in steps)
        {
            switch (key)
            {
                case "↑": line.Up(); break;
                case "↓": line.Down(); break;
                case "⏎": line.Submit(); break;
                case "⌫": line.Backspace(); break;
                // Anything but the four key symbols is typed in a single call, so "a = 1" is one
                // step.
                default: line.Type(key); break;
            }
            seen.Add(line.Text);
        }

        Assert.Equal(steps.Select(s => s.Expected), seen);
        // The recalled "b" was erased before "c" was submitted, yet it is still listed: editing a
        // recalled line leaves the stored one alone.
        Assert.Equal(["a = 1", "b", "c"], line.History.Lines);
    }

    [Fact]
    public void A_full_history_drops_its_oldest_lines()
    {
        var history = new PromptHistory(capacity: 3);
        foreach (var l in new[] { "1", "2", "3", "4", "5" })
            history.Add(l);

        Assert.Equal(["3", "4", "5"], history.Lines);
        Assert.Equal("5", history.Up(""));
        Assert.Equal("4", history.Up(""));
        Assert.Equal("3", history.Up(""));
        Assert.Equal("3", history.Up(""));
    }

    [Theory]
    [InlineData("ab", "a")]
    [InlineData("x😀", "x")]
    [InlineData("e\u0301e\u0301", "e\u0301")]
    [InlineData("好", "")]
    [InlineData("", "")]
    public void Backspace_takes_off_the_last_character_whole(string typed, string expected)
    {
        var line = new PromptLine();
        line.Type(typed);
        // One press removes both UTF-16 units of the emoji, and both the letter and its combining
        // accent.
        line.Backspace();
        Assert.Equal(expected, line.Text);
    }

    [Fact]
    public void The_line_stops_at_its_length_limit_without_splitting_a_surrogate_pair()
    {
        var line = new PromptLine();
        line.Type(new string('a', PromptLine.MaxLength - 1));
        // One unit is free and the emoji needs two, so it is refused, and "b" is dropped too
        // although it would fit. After a Backspace two units are free: the emoji fills them and
        // "b" is cut.
        line.Type("😀b");

        Assert.Equal(PromptLine.MaxLength - 1, line.Text.Length);
        line.Backspace();
        line.Type("😀b");
        Assert.Equal(PromptLine.MaxLength, line.Text.Length);
        Assert.EndsWith("😀", line.Text, StringComparison.Ordinal);
    }
}
