/*
 * Turns recorded frames into JSON lines and back, for InputRecorder as a run goes on and for
 * InputRecording when it saves or loads. WriteFrame stores the difference from the frame before,
 * and Read rebuilds whole frames by carrying the last one forward, so lines have meaning only in
 * order, from the header on. Both sides must agree on what a missing property means: pointer,
 * buttons and keys persist, while text and scroll fall back to nothing. Malformed content ends in
 * an InvalidDataException.
 */
using System.Numerics;
using System.Text.Json;

namespace Vessa;

/// <summary>
/// The text form of a recorded run. The first line is the header
/// <c>{"recording":"vessa-input","version":1,"seed":S,"width":W,"height":H}</c>; then one line per frame:
/// <c>{"dt":0.016666668}</c> with, when they changed since the frame before, <c>"pointer":[x,y]</c>,
/// <c>"buttons":B</c> and <c>"keys":["Enter",...]</c> (all held keys), and when there were any,
/// <c>"text":"typed"</c> and <c>"scroll":[x,y]</c>. Numbers are written so that they read back exactly.
/// </summary>
public static class InputRecordingFormat
{
    public const string Kind = "vessa-input";
    /// <summary>
    /// Read accepts this number alone, so changing it makes existing recordings unreadable.
    /// </summary>
    public const int Version = 1;

    /// <summary>
    /// This encoder leaves non-ASCII text readable but still escapes quotes and control characters,
    /// so a typed line break can't split a frame over two lines.
    /// </summary>
    private static readonly JsonWriterOptions s_writerOptions = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public static void WriteHeader(TextWriter writer, int seed, int width, int height) =>
        WriteLine(writer, json =>
        {
            json.WriteString("recording", Kind);
            json.WriteNumber("version", Version);
            json.WriteNumber("seed", seed);
            json.WriteNumber("width", width);
            json.WriteNumber("height", height);
        });

    /// <summary>Writes <paramref name="frame"/>, leaving out what it shares with <paramref name="previous"/>.</summary>
    public static void WriteFrame(TextWriter writer, RecordedFrame frame, RecordedFrame? previous) =>
        WriteLine(writer, json =>
        {
            json.WriteNumber("dt", frame.Seconds);
            // A first frame writes its pointer even at zero, whereas buttons and keys are left out
            // when empty, which is the state Read starts from.
            if (previous is null || frame.Pointer != previous.Pointer)
                WritePair(json, "pointer", frame.Pointer);
            // A release has to be written too: buttons 1, 1, 0 over three frames give 1, no
            // property, then 0. Without that 0 the reader would keep the button held.
            if (previous is null ? frame.Buttons != 0 : frame.Buttons != previous.Buttons)
                json.WriteNumber("buttons", frame.Buttons);
            // The comparison is by order as well as content, so the same keys in another order are
            // written again. Releasing all keys writes an empty array.
            if (previous is null ? frame.Keys.Count > 0 : !frame.Keys.SequenceEqual(previous.Keys))
            {
                json.WriteStartArray("keys");
                foreach (var key in frame.Keys)
                    json.WriteStringValue(key.ToString());
                json.WriteEndArray();
            }
            // Not compared with the previous frame: "a" typed in two frames running is two inputs
            // and must appear twice.
            if (frame.Text.Length > 0)
                json.WriteString("text", frame.Text);
            if (frame.Scroll != Vector2.Zero)
                WritePair(json, "scroll", frame.Scroll);
        });

    public static InputRecording Read(TextReader reader)
    {
        var number = 1;
        var headerLine = reader.ReadLine() ?? throw new InvalidDataException("empty: no recording header");
        int seed, width, height;
        using (var header = Parse(headerLine, number))
        {
            var root = header.RootElement;
            if (!root.TryGetProperty("recording", out var kind) || kind.ValueKind != JsonValueKind.String || kind.GetString() != Kind)
                throw new InvalidDataException($"line 1: not a recorded run (no \"recording\": \"{Kind}\")");
            var version = Int(root, "version", number);
            if (version != Version)
                throw new InvalidDataException($"line 1: recording version {version}; this program reads version {Version}");
            seed = Int(root, "seed", number);
            width = Int(root, "width", number);
            height = Int(root, "height", number);
            if (width <= 0 || height <= 0)
                throw new InvalidDataException($"line 1: a screen of {width}x{height}");
        }

        var frames = new List<RecordedFrame>();
        // Stands in as the frame before the first, so properties missing from the first line read
        // as zero or empty. It is not added to the result.
        var last = new RecordedFrame(0f, Vector2.Zero, 0, [], "", Vector2.Zero);
        for (var line = reader.ReadLine(); line is not null; line = reader.ReadLine())
        {
            // Counted before blank lines are skipped, so error messages give the line's real place
            // in the text.
            number++;
            if (line.Length == 0)
                continue;
            // Disposed after each line, which is fine because ReadFrame copies values out and
            // keeps no JsonElement.
            using var document = Parse(line, number);
            last = ReadFrame(document.RootElement, last, number);
            frames.Add(last);
        }
        return new InputRecording(seed, width, height, frames);
    }

    /// <summary>
    /// When "keys" is absent the new frame shares the previous frame's list object, so a key list
    /// must not be changed once read.
    /// </summary>
    private static RecordedFrame ReadFrame(JsonElement root, RecordedFrame previous, int number)
    {
        // A number too large for a float can parse as infinity, which the finite check refuses.
        if (!root.TryGetProperty("dt", out var dt) || dt.ValueKind != JsonValueKind.Number || !dt.TryGetSingle(out var seconds)
            || !float.IsFinite(seconds) || seconds < 0f)
            throw new InvalidDataException($"line {number}: a frame needs \"dt\", its seconds (0 or more)");
        var pointer = root.TryGetProperty("pointer", out var p) ? Pair(p, "pointer", number) : previous.Pointer;
        var buttons = root.TryGetProperty("buttons", out _) ? Int(root, "buttons", number) : previous.Buttons;
        var keys = previous.Keys;
        if (root.TryGetProperty("keys", out var k))
        {
            if (k.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException($"line {number}: \"keys\" is a list of key names");
            var held = new List<Key>();
            foreach (var name in k.EnumerateArray())
            {
                // Enum.TryParse also accepts digits, such as "99999", so IsDefined is needed to
                // refuse values that match no key.
                if (name.ValueKind != JsonValueKind.String || !Enum.TryParse<Key>(name.GetString(), ignoreCase: false, out var key) || !Enum.IsDefined(key))
                    throw new InvalidDataException($"line {number}: no key named {name}");
                held.Add(key);
            }
            keys = held;
        }
        var text = "";
        if (root.TryGetProperty("text", out var t))
            text = t.ValueKind == JsonValueKind.String ? t.GetString()! : throw new InvalidDataException($"line {number}: \"text\" is a string");
        var scroll = root.TryGetProperty("scroll", out var s) ? Pair(s, "scroll", number) : Vector2.Zero;
        return new RecordedFrame(seconds, pointer, buttons, keys, text, scroll);
    }

    /// <summary>
    /// The caller owns the returned document and must dispose it. Broken JSON and valid JSON that
    /// isn't an object, such as [1], end in the same error.
    /// </summary>
    private static JsonDocument Parse(string line, int number)
    {
        try
        {
            var document = JsonDocument.Parse(line);
            if (document.RootElement.ValueKind == JsonValueKind.Object)
                return document;
            document.Dispose();
        }
        catch (JsonException)
        {
        }
        throw new InvalidDataException($"line {number}: not a JSON object");
    }

    /// <summary>
    /// TryGetInt32 refuses fractions and overflow, so 1.5 and 3000000000 fail just as a missing
    /// property does.
    /// </summary>
    private static int Int(JsonElement root, string name, int number) =>
        root.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)
            ? i
            : throw new InvalidDataException($"line {number}: \"{name}\" needs a whole number");

    private static Vector2 Pair(JsonElement value, string name, int number)
    {
        // The kind and length tests must come first, since GetArrayLength and indexing throw on a
        // value that isn't an array.
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 2
            && value[0].ValueKind == JsonValueKind.Number && value[0].TryGetSingle(out var x) && float.IsFinite(x)
            && value[1].ValueKind == JsonValueKind.Number && value[1].TryGetSingle(out var y) && float.IsFinite(y))
            return new Vector2(x, y);
        throw new InvalidDataException($"line {number}: \"{name}\" needs [x, y]");
    }

    private static void WritePair(Utf8JsonWriter json, string name, Vector2 value)
    {
        json.WriteStartArray(name);
        json.WriteNumberValue(value.X);
        json.WriteNumberValue(value.Y);
        json.WriteEndArray();
    }

    /// <summary>
    /// Builds the whole object in memory before touching the writer, so if the body throws, for
    /// instance on a NaN number, no partial line is left behind.
    /// </summary>
    private static void WriteLine(TextWriter writer, Action<Utf8JsonWriter> body)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        // Disposing the JSON writer flushes it into the buffer, so this block must close before
        // WrittenSpan is read.
        using (var json = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            json.WriteStartObject();
            body(json);
            json.WriteEndObject();
        }
        writer.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
    }
}
