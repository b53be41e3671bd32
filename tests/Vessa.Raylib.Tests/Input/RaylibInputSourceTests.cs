/*
 * Drives RaylibInputSource with a fake Raylib and reads the result through the engine's static
 * Input class. Events raised on the fake arrive at the next Poll, the source collects what each
 * poll leaves, and Engine.RunFrame hands it on to the frame. The tests therefore raise, poll, run
 * a frame and only then read. Engine state is static, so it is reset before and after each test.
 */
using System.Numerics;
using Raylib_cs;

namespace Vessa.Raylib.Tests;

/// <summary>
/// The window's input against a fake of Raylib's calls: what happened between two frames reaches the frames
/// in order, one change per button and frame, so that quick clicks and taps are never lost.
/// </summary>
public sealed class RaylibInputSourceTests : IDisposable
{
    private readonly FakeRaylibInput _raylib = new();
    private readonly RaylibInputSource _source;

    /// <summary>
    /// The source must be installed after the reset, since the reset clears engine state; printing
    /// is turned off for the test and back on in Dispose.
    /// </summary>
    public RaylibInputSourceTests()
    {
        EngineConsole.PrintToStandardStreams = false;
        Engine.Reset();
        _source = new RaylibInputSource(_raylib);
        Engine.InputSource = _source;
    }

    public void Dispose()
    {
        Engine.Reset();
        EngineConsole.PrintToStandardStreams = true;
    }

    /// <summary>One event poll, as ending a drawing or the host's wait for the next frame does it.</summary>
    private void Poll() => _source.PollEvents();

    /// <summary>Runs frames with no new events and notes, for each, whether the left button and the key A were held, went down or up.</summary>
    private List<string> Frames(int count)
    {
        var seen = new List<string>();
        for (var i = 0; i < count; i++)
        {
            // Reads come after the frame has taken its input and before the next poll, the order a
            // running window follows.
            Engine.RunFrame(1f / 60f);
            seen.Add(State(Vessa.Input.GetMouseButton(0), Vessa.Input.GetMouseButtonDown(0), Vessa.Input.GetMouseButtonUp(0))
                + " " + State(Vessa.Input.GetKey(Key.A), Vessa.Input.GetKeyDown(Key.A), Vessa.Input.GetKeyUp(Key.A)));
            Poll();
        }
        return seen;
    }

    /// <summary>
    /// A button that goes down in a frame is also held in it, so down and up are tested before
    /// held.
    /// </summary>
    private static string State(bool held, bool down, bool up) => down ? "down" : up ? "up" : held ? "held" : "-";

    /// <summary>
    /// Each row holds a name, the events and one "mouse key" entry per following frame. In the
    /// first row the press arrives at the "|" and the release at the poll before the frames, yet
    /// they are spread over two frames: down, then up. A key released and pressed again within one
    /// poll ends up held, so only Raylib's queue of pressed keys betrays the change. Ten clicks are
    /// twenty changes, of which the frames see the six of three clicks.
    /// </summary>
    public static TheoryData<string, string[], string[]> BetweenTwoFrames => new()
    {
        // What happens between two frames ("|" is an event poll), then what the next frames see: mouse, key.
        { "a click across two polls", ["press L", "|", "release L"], ["down -", "up -", "- -"] },
        { "a key tapped within one poll", ["press A", "release A"], ["- down", "- up", "- -"] },
        { "a click and a key tap together", ["press L", "press A", "|", "release A", "release L"], ["down down", "up up", "- -"] },
        { "three clicks", ["press L", "|", "release L", "|", "press L", "|", "release L", "|", "press L", "|", "release L"],
            ["down -", "up -", "down -", "up -", "down -", "up -", "- -"] },
        { "a held key released and pressed again within one poll", ["press A", "|", "FRAME", "release A", "press A"], ["- up", "- down", "- held"] },
        { "a press kept across the frames", ["press L", "|", "FRAME", "FRAME"], ["held -", "held -"] },
        { "a release between frames of a held button", ["press L", "|", "FRAME", "release L"], ["up -", "- -"] },
        // Faster than the frames: the oldest clicks give way so that the frames catch up within a few.
        { "ten clicks", Enumerable.Repeat(new[] { "press L", "|", "release L", "|" }, 10).SelectMany(e => e).ToArray(),
            ["down -", "up -", "down -", "up -", "down -", "up -", "- -", "- -"] },
    };

    [Theory]
    [MemberData(nameof(BetweenTwoFrames))]
    public void What_happened_between_two_frames_reaches_the_frames_in_order(string name, string[] events, string[] expected)
    {
        // A frame without events comes first, so that the row's events fall between two frames.
        Frames(1);
        var seenDuring = new List<string>();
        foreach (var e in events)
        {
            switch (e)
            {
                case "|":
                    Poll();
                    break;
                case "FRAME":
                    // Events raised since the last "|" must arrive before this frame runs; Frames
                    // polls once more after it.
                    Poll();
                    seenDuring.AddRange(Frames(1));
                    break;
                default:
                    // "press A" splits into the action and its target; a target other than L means
                    // the key A.
                    var (action, what) = (e.Split(' ')[0], e.Split(' ')[1]);
                    if (what == "L")
                    {
                        if (action == "press") _raylib.Press(MouseButton.Left); else _raylib.Release(MouseButton.Left);
                    }
                    else if (action == "press")
                    {
                        _raylib.Press(KeyboardKey.A);
                    }
                    else
                    {
                        _raylib.Release(KeyboardKey.A);
                    }
                    break;
            }
        }
        // Delivers what was raised after the last "|", such as the release that ends the first
        // row.
        Poll();

        var seen = Frames(expected.Length);
        // What the frames in the middle saw is only printed on failure, not checked.
        Assert.True(expected.SequenceEqual(seen), $"{name}: the frames saw [{string.Join(", ", seen)}] after [{string.Join(", ", seenDuring)}]");
    }

    [Fact]
    public void The_wheel_of_every_poll_since_the_last_frame_goes_to_the_next_frame_only()
    {
        Frames(1);
        _raylib.Scroll(0f, 1f);
        Poll();
        _raylib.Scroll(0f, 2f);
        // The fake's WheelMove holds one poll's movement only, so the source has to add up (0, 1)
        // and (1, 2) to reach (1, 3).
        _raylib.Scroll(1f, 0f);
        Poll();

        Engine.RunFrame(1f / 60f);
        Assert.Equal(new Vector2(1f, 3f), Vessa.Input.MouseScrollDelta);
        Engine.RunFrame(1f / 60f);
        Assert.Equal(Vector2.Zero, Vessa.Input.MouseScrollDelta);
    }

    [Fact]
    public void Characters_typed_in_every_poll_since_the_last_frame_go_to_the_next_frame_only()
    {
        Frames(1);
        _raylib.Type("ab");
        Poll();
        // The fake drops unread characters at each poll, so "ab" survives only if the source reads
        // the queue at every poll; the non-ASCII character checks that code points become text
        // again.
        _raylib.Type("中c");
        Poll();

        Engine.RunFrame(1f / 60f);
        Assert.Equal("ab中c", Vessa.Input.InputString);
        Engine.RunFrame(1f / 60f);
        Assert.Equal("", Vessa.Input.InputString);
    }

    [Fact]
    public void The_pointer_is_where_it_is_now_measured_from_the_bottom_left()
    {
        _raylib.ScreenHeight = 540;
        _raylib.MousePosition = new Vector2(100f, 40f);
        // No poll comes before this frame, so the position is read when the frame runs. Raylib's y
        // of 40 from the top becomes 540 - 40 = 500.
        Engine.RunFrame(1f / 60f);
        Assert.Equal(new Vector2(100f, 500f), Vessa.Input.MousePosition);
    }

    [Fact]
    public void Every_mapped_key_and_button_reaches_its_engine_name()
    {
        foreach (var (_, raylibKey) in KeyMap.Pairs)
            _raylib.Press(raylibKey);
        _raylib.Press(MouseButton.Right);
        _raylib.Press(MouseButton.Middle);
        // All presses share one poll and must all go down in the same frame: the limit of one
        // change per frame holds for each button, not for all together.
        Poll();
        Engine.RunFrame(1f / 60f);

        Assert.All(KeyMap.Pairs, p => Assert.True(Vessa.Input.GetKeyDown(p.Key), $"{p.Key} is not down"));
        // The left button was never pressed; 1 is the right button and 2 the middle one.
        Assert.False(Vessa.Input.GetMouseButton(0));
        Assert.True(Vessa.Input.GetMouseButtonDown(1) && Vessa.Input.GetMouseButtonDown(2));
    }
}
