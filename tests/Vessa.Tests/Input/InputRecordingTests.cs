/*
 * Records a scripted run to a file, replays it in a reset engine and checks that each frame sees
 * the same time, input and random draw. PlayByHand supplies the run, and Look takes a snapshot
 * after each step. Other tests pin down the file's text, in which a frame holds just its changes,
 * the errors for damaged files, and the seeding on which equal draws depend.
 */
using System.Numerics;
using Vessa.Tests.Support;

namespace Vessa.Tests.Input;

using Input = Vessa.Input;

public sealed class InputRecordingTests : EngineTest
{
    private readonly string _file;

    /// <summary>
    /// Sets the path without creating anything; a test that writes the file by itself has to make
    /// the folder first.
    /// </summary>
    public InputRecordingTests() => _file = Path.Combine(DataFolder, "run", "input.jsonl");

    /// <summary>What a frame saw: its time, its input and a draw from the engine's random source.</summary>
    private readonly record struct Seen(float Seconds, Vector2 Pointer, bool Left, bool Right, bool Enter, bool ShiftDown, string Text, Vector2 Scroll, float Draw);

    /// <summary>
    /// Call this once per step: reading EngineRandom.Value moves the random sequence on, so an
    /// extra call in either run would shift the later draws and break the comparison.
    /// </summary>
    private static Seen Look() => new(Time.UnscaledDeltaTime, Input.MousePosition, Input.GetMouseButton(0), Input.GetMouseButton(1),
        Input.GetKey(Key.Enter), Input.GetKeyDown(Key.LeftShift), Input.InputString, Input.MouseScrollDelta, EngineRandom.Value);

    /// <summary>A run by hand: pointer, buttons, keys, typing and the wheel, on uneven frame times.</summary>
    private List<Seen> PlayByHand()
    {
        var seen = new List<Seen>();
        // Input set between two calls is seen by the next one, because the host steps first and
        // the snapshot follows.
        void Frame(float seconds)
        {
            Host.Step(1, seconds);
            seen.Add(Look());
        }
        Frame(0f);
        Host.Input.MoveMouse(120.5f, 333.25f);
        Frame(1f / 60f);
        Host.Input.PressMouse();
        Host.Input.PressKey(Key.LeftShift);
        Frame(0.0171f);
        // The emoji lies outside the 16-bit range and takes two chars, so the file has to keep a
        // surrogate pair intact.
        Host.Input.Type("héllo 好😀");
        Host.Input.PressKey(Key.Enter);
        Frame(0.2f);
        Host.Input.ReleaseMouse();
        Host.Input.PressMouse(1);
        Host.Input.Scroll(0f, -2.5f);
        Host.Input.ReleaseKey(Key.LeftShift);
        Frame(1f / 30f);
        // Nothing changes before this frame. Held keys and buttons must carry on, while the text
        // and the scroll of earlier frames must not come back.
        Frame(1f / 60f);
        Host.Input.ReleaseAll();
        Frame(0.001f);
        return seen;
    }

    [Fact]
    public void A_recorded_run_replays_frame_for_frame_with_its_times_input_and_random_draws()
    {
        Screen.SetSize(320, 480);
        List<Seen> recorded;
        int seed;
        // The recorder is disposed at the end of this block, before the file is loaded.
        using (var recorder = InputRecorder.Start(_file))
        {
            seed = recorder.Seed;
            recorded = PlayByHand();
            Assert.Equal(recorded.Count, recorder.FrameCount);
        }

        // A fresh engine with another seed and another screen; the host's own input and clock are ignored.
        Engine.Reset();
        // Differs from the recorded 320x480, so the size checked after Start must come from the
        // recording.
        Screen.SetSize(100, 100);
        var host = new HeadlessHost(100, 100);
        var recording = InputRecording.Load(_file);
        Assert.Equal((seed, 320, 480, recorded.Count), (recording.Seed, recording.Width, recording.Height, recording.Frames.Count));
        var replay = InputReplay.Start(recording);
        Assert.Equal((320, 480), (Screen.Width, Screen.Height));
        var ended = 0;
        replay.Ended += () => ended++;
        host.Input.MoveMouse(1, 1);
        host.Input.PressKey(Key.A);

        var replayed = new List<Seen>();
        for (var i = 0; i < recorded.Count; i++)
        {
            // Steps of 5 seconds are far from any recorded time, so equal snapshots prove that the
            // recorded times were used.
            host.Step(1, 5f);
            replayed.Add(Look());
            Assert.False(Input.GetKey(Key.A));
        }

        Assert.Equal(recorded, replayed);
        // As many steps as frames were played, so the event comes with the last frame and not one
        // step later.
        Assert.Equal(1, ended);
        Assert.True(replay.IsFinished);

        // Past its end the host's time and input go through again.
        host.Step(1, 0.5f);
        // The pointer and key A were set before the replay's first step. They were held back, not
        // lost, and appear now.
        Assert.Equal((0.5f, new Vector2(1, 1), true), (Time.UnscaledDeltaTime, Input.MousePosition, Input.GetKey(Key.A)));
    }

    [Fact]
    public void Frames_hold_only_what_changed_and_read_back_as_whole_frames()
    {
        Screen.SetSize(540, 960);
        using (InputRecorder.Start(_file))
            PlayByHand();

        var lines = File.ReadAllLines(_file);
        Assert.StartsWith("{\"recording\":\"vessa-input\",\"version\":1,\"seed\":", lines[0]);
        Assert.Equal("{\"dt\":0,\"pointer\":[0,0]}", lines[1]);
        Assert.Equal("{\"dt\":0.016666668,\"pointer\":[120.5,333.25]}", lines[2]);
        Assert.Equal("{\"dt\":0.0171,\"buttons\":1,\"keys\":[\"LeftShift\"]}", lines[3]);
        // "keys" lists everything held, not just the new key. The button is still down but
        // unchanged, so "buttons" is missing.
        Assert.Equal("{\"dt\":0.2,\"keys\":[\"Enter\",\"LeftShift\"],\"text\":\"héllo 好\\uD83D\\uDE00\"}", lines[4]);
        Assert.Equal("{\"dt\":0.016666668}", lines[6]);

        var frames = InputRecording.Load(_file).Frames;
        Assert.Equal([Key.Enter, Key.LeftShift], frames[3].Keys);
        // Buttons are bits: 1 is the left and 2 the right, so 2 means that left was released. The
        // pointer is missing from the line and is filled in from earlier frames.
        Assert.Equal(new RecordedFrame(1f / 30f, new Vector2(120.5f, 333.25f), 2, [Key.Enter], "", new Vector2(0f, -2.5f)), frames[4]);
        // Pointer, buttons and keys carry over from the frame before, while text and scroll fall
        // back to nothing.
        Assert.Equal(new RecordedFrame(1f / 60f, new Vector2(120.5f, 333.25f), 2, [Key.Enter], "", Vector2.Zero), frames[5]);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"recording\":\"other\",\"version\":1}", "line 1: not a recorded run")]
    [InlineData("{\"recording\":\"vessa-input\",\"version\":2,\"seed\":1,\"width\":1,\"height\":1}", "version 2")]
    [InlineData("{\"recording\":\"vessa-input\",\"version\":1,\"seed\":1,\"width\":0,\"height\":1}", "a screen of 0x1")]
    [InlineData("{\"recording\":\"vessa-input\",\"version\":1,\"seed\":1,\"width\":2,\"height\":2}\n{\"dt\":0}\n[1]", "line 3: not a JSON object")]
    [InlineData("{\"recording\":\"vessa-input\",\"version\":1,\"seed\":1,\"width\":2,\"height\":2}\n{\"dt\":-1}", "line 2: a frame needs \"dt\"")]
    [InlineData("{\"recording\":\"vessa-input\",\"version\":1,\"seed\":1,\"width\":2,\"height\":2}\n{\"dt\":0,\"keys\":[\"Nope\"]}", "line 2: no key named Nope")]
    [InlineData("{\"recording\":\"vessa-input\",\"version\":1,\"seed\":1,\"width\":2,\"height\":2}\n{\"dt\":0,\"pointer\":[1]}", "line 2: \"pointer\" needs [x, y]")]
    public void A_damaged_recording_is_refused_naming_the_file_and_line(string text, string expected)
    {
        // WriteAllText doesn't create missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
        File.WriteAllText(_file, text);

        var error = Assert.Throws<InvalidDataException>(() => InputRecording.Load(_file));

        Assert.StartsWith(_file + ": ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws_and_a_reset_starts_a_new_sequence()
    {
        EngineRandom.Seed = 42;
        // ToList makes the draws now. Left lazy, both sequences would run after the second
        // seeding, inside the comparison.
        var first = Enumerable.Range(0, 5).Select(_ => (EngineRandom.Value, EngineRandom.Range(3, 9), EngineRandom.Range(-1f, 1f))).ToList();
        EngineRandom.Seed = 42;
        var second = Enumerable.Range(0, 5).Select(_ => (EngineRandom.Value, EngineRandom.Range(3, 9), EngineRandom.Range(-1f, 1f))).ToList();

        Assert.Equal(first, second);
        // The upper bound is left out for whole numbers, so Range(3, 9) gives 3 to 8, while for
        // floats it is allowed.
        Assert.All(first, d => Assert.True(d.Item1 is >= 0f and <= 1f && d.Item2 is >= 3 and < 9 && d.Item3 is >= -1f and <= 1f));
        // An empty range returns its lower bound and doesn't throw.
        Assert.Equal(7, EngineRandom.Range(7, 7));
        var seeds = Enumerable.Range(0, 4).Select(_ =>
        {
            Engine.Reset();
            return EngineRandom.Seed;
        }).Distinct().Count();
        // Two resets may pick the same seed by chance, so the test asks for more than one distinct
        // value among the four.
        Assert.True(seeds > 1, "a reset should pick a fresh seed");
    }
}
