using Vessa.Tests.Support;

namespace Vessa.Tests.Input;

using Input = Vessa.Input;

public sealed class TypedTextTests : EngineTest
{
    /// <summary>One row per frame: what is typed before it, then what the frame reports.</summary>
    [Fact]
    public void Typed_characters_show_in_order_in_the_next_frame_only()
    {
        (string Typed, string Expected)[] frames =
        [
            ("", ""),
            ("ab", "ab"),
            ("", ""),
            ("1+1=", "1+1="),
            ("好😀é", "好😀é"),
            // Control characters are keys, not text; a lone surrogate is no character.
            ("a\nb\t\bc\u007F\uD800d", "abcd"),
            ("", ""),
        ];

        var seen = new List<string>();
        foreach (var (typed, _) in frames)
        {
            Host.Input.Type(typed);
            Host.Step();
            seen.Add(Input.InputString);
        }

        Assert.Equal(frames.Select(f => f.Expected), seen);
    }

    [Fact]
    public void Typing_twice_before_a_frame_keeps_both_and_a_frame_without_a_source_types_nothing()
    {
        Host.Input.Type("x");
        Host.Input.Type("y");
        Host.Step();
        Assert.Equal("xy", Input.InputString);

        // Without a source a frame keeps the held state, but typed text belongs to the frame it was typed for.
        Engine.InputSource = null;
        Host.Step();
        Assert.Equal("", Input.InputString);
    }

    [Theory]
    [InlineData(0x41, "A")]
    [InlineData(0x1F600, "😀")]
    [InlineData(0x1F, "")]
    [InlineData(0xDC00, "")]
    [InlineData(0x110000, "")]
    [InlineData(-5, "")]
    public void A_code_point_is_added_as_its_text(int codePoint, string expected)
    {
        var state = new InputState();
        state.AddTypedCharacter(codePoint);
        Assert.Equal(expected, state.TypedText);
    }
}
