/*
 * The readers that turn raw bytes into samples, pixels, text, keys, catalogues, materials and
 * atlases, tested directly with no engine host or package. Most inputs are built in memory by
 * TestFiles helpers or written inline; only the Ogg sound comes from a fixture on disk. Malformed
 * files must raise InvalidDataException, usually with a message that says what is wrong and where.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Vessa;
using static Vessa.Tests.Assets.TestFiles;

namespace Vessa.Tests.Assets;

public class AssetReaderTests
{
    /// <summary>
    /// Format 1 is integer PCM and 3 is IEEE float, stored little-endian. Eight-bit samples are
    /// unsigned around 128, so 255 reads as (255 - 128) / 128 = 127/128. Wider integers are signed
    /// and divided by half their range: the 24-bit bytes 00 00 40 are 4194304, and 4194304 /
    /// 8388608 = 0.5.
    /// </summary>
    public static TheoryData<ushort, ushort, byte[], float[]> WavFormats => new()
    {
        // format, bits, one mono sample's bytes per value, the floats they read as
        { 1, 8, [0, 128, 255], [-1f, 0f, 127 / 128f] },
        { 1, 16, [0x00, 0x80, 0x00, 0x00, 0xFF, 0x7F], [-1f, 0f, 32767 / 32768f] },
        { 1, 24, [0x00, 0x00, 0x80, 0x00, 0x00, 0x40, 0xFF, 0xFF, 0xFF], [-1f, 0.5f, -1 / 8388608f] },
        { 1, 32, [0x00, 0x00, 0x00, 0x80, 0x00, 0x00, 0x00, 0x40], [-1f, 0.5f] },
        { 3, 32, [.. BitConverter.GetBytes(0.25f), .. BitConverter.GetBytes(-1f)], [0.25f, -1f] },
        { 3, 64, [.. BitConverter.GetBytes(0.75), .. BitConverter.GetBytes(-0.5)], [0.75f, -0.5f] },
    };

    [Theory]
    [MemberData(nameof(WavFormats))]
    public void Wave_samples_of_every_width_read_as_floats(ushort format, ushort bits, byte[] data, float[] expected)
    {
        var audio = WavReader.Read(Wav(format, bits, 1, 8000, data, extraChunk: true));
        Assert.Equal(expected, audio.Samples);
        Assert.Equal((1, 8000), (audio.Channels, audio.Frequency));
    }

    [Fact]
    public void Stereo_samples_stay_interleaved_and_a_cut_frame_is_dropped()
    {
        var wav = Wav16([1000, -1000, 2000, -2000], 2, 44100);
        // Slicing at 44 skips the header and leaves 8 bytes of samples. The two added bytes are
        // one 16-bit value, half of a 4-byte stereo frame, so the reader must keep two whole
        // frames and drop the rest.
        var cut = Wav(1, 16, 2, 44100, [.. wav[44..], 0x10, 0x00]);
        var audio = WavReader.Read(cut);
        Assert.Equal(2, audio.Channels);
        Assert.Equal([1000 / 32768f, -1000 / 32768f, 2000 / 32768f, -2000 / 32768f], audio.Samples);
        var clip = new AudioClip(audio.Samples, audio.Channels, audio.Frequency);
        // SampleCount is per channel: four floats over two channels give 2, and the length is 2 /
        // 44100 seconds.
        Assert.Equal(2, clip.SampleCount);
        Assert.Equal(2f / 44100, clip.Length);
        var second = new float[4];
        // The offset counts frames, not floats, so reading starts at the value 2000. One frame is
        // left, which fills two floats, and the rest of the buffer stays zero.
        Assert.Equal(2, clip.GetData(second, 1));
        Assert.Equal([2000 / 32768f, -2000 / 32768f, 0, 0], second);
    }

    [Theory]
    [InlineData("RIFX", "not a WAVE file")]
    [InlineData("truncated", "the 'data' chunk claims 100 bytes but 4 remain")]
    [InlineData("no data", "no data chunk")]
    [InlineData("12 bits", "integer samples of 12 bits aren't supported")]
    [InlineData("no channels", "the format has no channels")]
    public void Broken_wave_files_fail_with_what_is_wrong(string fault, string message)
    {
        var good = Wav16([1, 2], 1, 8000);
        // The offsets follow the 44-byte header: the channel count is at 22, the data chunk starts
        // at 36 and its size is at 40. Claiming 100 bytes there leaves only the 4 bytes of the two
        // 16-bit samples, while cutting at 36 removes the data chunk altogether.
        var bytes = fault switch
        {
            "RIFX" => [.. "RIFX"u8, .. good[4..]],
            "truncated" => Patch(good, 40, BitConverter.GetBytes(100)),
            "no data" => good[..36],
            "12 bits" => Wav(1, 12, 1, 8000, [0, 0]),
            _ => Patch(good, 22, [0, 0]),
        };
        var e = Assert.Throws<InvalidDataException>(() => WavReader.Read(bytes));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Ogg_vorbis_decodes_to_float_samples()
    {
        var audio = OggReader.Read(File.ReadAllBytes(FixturePath("sound/chime.ogg")));
        Assert.Equal((2, 22050), (audio.Channels, audio.Frequency));
        // The array holds both channels, so it is halved to get frames; the range accepts a sound
        // of roughly a tenth of a second at 22050 Hz.
        Assert.InRange(audio.Samples.Length / 2, 2000, 2400);
        // One loud sample rules out decoded silence; the limit of 1.01 below leaves room for the
        // small overshoot of a lossy codec.
        Assert.Contains(audio.Samples, s => Math.Abs(s) > 0.1f);
        Assert.All(audio.Samples, s => Assert.InRange(s, -1.01f, 1.01f));
        Assert.Throws<InvalidDataException>(() => OggReader.Read(Utf8("OggS but nothing more")));
        Assert.Throws<InvalidDataException>(() => OggReader.Read(Utf8("RIFF")));
    }

    [Fact]
    public void Png_decodes_to_rgba_rows_from_the_top()
    {
        var image = ImageReader.DecodePng(Png(3, 2, (x, y) => ((byte)x, (byte)y, 7, (byte)(200 + x))));
        Assert.Equal((3, 2), (image.Width, image.Height));
        // The colour function puts x in red, y in green and 200 + x in alpha. The first four bytes
        // are therefore pixel (0, 0) and the last four pixel (2, 1), which fixes the order as left
        // to right from the top row.
        Assert.Equal([0, 0, 7, 200], image.Rgba[..4]);
        Assert.Equal([2, 1, 7, 202], image.Rgba[^4..]);
        Assert.Throws<InvalidDataException>(() => ImageReader.DecodePng(Utf8("GIF89a")));
        // The eight signature bytes are right here and only what follows is junk, so this failure
        // comes from beyond the signature check.
        Assert.Throws<InvalidDataException>(() => ImageReader.DecodePng([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3]));
    }

    [Fact]
    public void A_text_asset_reads_its_bytes_as_utf8_without_the_byte_order_mark()
    {
        var text = new TextAsset([0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("你好")]);
        Assert.Equal("你好", text.Text);
        // DataSize counts the stored bytes: 3 for the mark plus 3 for each of the two characters.
        // Only Text leaves the mark out.
        Assert.Equal(9, text.DataSize);
    }

    /// <summary>
    /// A key splits only if it ends in a bracketed, non-empty name. Empty brackets or an unclosed
    /// one stay part of the key, and in a[b][c] only the last pair is taken off.
    /// </summary>
    [Theory]
    [InlineData("Assets/Art/Battle.spriteatlas[ok]", "Assets/Art/Battle.spriteatlas", "ok")]
    [InlineData("Assets/Art/icon.png", "Assets/Art/icon.png", null)]
    [InlineData("Assets/Art/odd[.png", "Assets/Art/odd[.png", null)]
    [InlineData("Assets/Art/a.spriteatlas[]", "Assets/Art/a.spriteatlas[]", null)]
    [InlineData("Assets/Art/a[b][c]", "Assets/Art/a[b]", "c")]
    public void Keys_with_a_sprite_part_split_at_the_last_bracket(string key, string baseKey, string? sub) =>
        Assert.Equal((baseKey, sub), AssetKeys.Split(key));

    [Fact]
    public void The_catalogue_reads_back_what_it_wrote_and_refuses_what_can_not_be()
    {
        // The entry with 64 pixels per unit differs from the default import, so the round trip
        // would show a setting that was lost on the way.
        var catalog = new AssetCatalog("Android",
            [new CatalogBundle("a.bundle", true), new CatalogBundle("b.bundle", false)],
            [new CatalogEntry("Assets/x.txt", "a.bundle", AssetKind.Text), new CatalogEntry("Assets/y.png", "b.bundle", AssetKind.Texture, SpriteImport.Default with { PixelsPerUnit = 64 })]);
        var again = AssetCatalog.Parse(catalog.ToUtf8());
        Assert.Equal(catalog.Bundles, again.Bundles);
        Assert.Equal(catalog.Entries, again.Entries);
        Assert.Equal(catalog.ToUtf8(), again.ToUtf8());

        // The constructor itself refuses the first three catalogues, so code that builds one is
        // held to these rules without parsing; the last two are faults of the JSON that Parse
        // reports.
        Assert.Contains("isn't listed", Assert.Throws<InvalidDataException>(() => new AssetCatalog("", [], [new CatalogEntry("k", "none", AssetKind.Text)])).Message);
        Assert.Contains("listed twice", Assert.Throws<InvalidDataException>(() => new AssetCatalog("", [new("a", false)], [new("k", "a", AssetKind.Text), new("k", "a", AssetKind.Text)])).Message);
        Assert.Contains("plain file name", Assert.Throws<InvalidDataException>(() => new AssetCatalog("", [new("../a", false)], [])).Message);
        Assert.Contains("unknown kind 'movie'", Assert.Throws<InvalidDataException>(() => AssetCatalog.Parse(Utf8("""{ "format": 1, "bundles": [{"name": "a"}], "assets": [{"key": "k", "bundle": "a", "kind": "movie"}] }"""))).Message);
        Assert.Contains("format", Assert.Throws<InvalidDataException>(() => AssetCatalog.Parse(Utf8("""{ "format": 7 }"""))).Message);
    }

    [Theory]
    [InlineData("""{ "properties": {} }""", "shader: missing")]
    [InlineData("""{ "shader": "X", "properties": { "_A": true } }""", "properties._A: expected a number")]
    [InlineData("""{ "shader": "X", "properties": { "_A": [1] } }""", "properties._A: expected 2 to 4 numbers")]
    [InlineData("""{ "shader": "X", "extra": 1 }""", "extra: unknown key")]
    public void Material_files_name_the_property_at_fault(string json, string message) =>
        Assert.Contains(message, Assert.Throws<InvalidDataException>(() => MaterialFile.Parse(Utf8(json))).Message);

    /// <summary>
    /// Sprite indexes in the messages count from zero, so the second sprite named 'a' is reported
    /// as sprites[1]. A width of 0 is refused even when the height is positive.
    /// </summary>
    [Theory]
    [InlineData("""{ "sprites": [] }""", "texture: missing")]
    [InlineData("""{ "texture": { "asset": "t.png" }, "sprites": [ { "rect": [0, 0, 1, 1] } ] }""", "sprites[0].name: every sprite needs a name")]
    [InlineData("""{ "texture": { "asset": "t.png" }, "sprites": [ { "name": "a", "rect": [0, 0, 1, 1] }, { "name": "a", "rect": [0, 0, 1, 1] } ] }""", "sprites[1].name: a second sprite named 'a'")]
    [InlineData("""{ "texture": { "asset": "t.png" }, "sprites": [ { "name": "a", "rect": [0, 0, 0, 1] } ] }""", "sprites[0].rect: needs a positive size")]
    [InlineData("""{ "texture": "t.png", "sprites": [] }""", "texture: expected an asset key")]
    public void Atlas_files_name_the_sprite_at_fault(string json, string message) =>
        Assert.Contains(message, Assert.Throws<InvalidDataException>(() => SpriteAtlasFile.Parse(Utf8(json))).Message);

    /// <summary>
    /// Overwrites bytes in a copy, so the input stays intact and the length never changes; CopyTo
    /// throws if the new bytes run past the end.
    /// </summary>
    private static byte[] Patch(byte[] bytes, int at, byte[] with)
    {
        var copy = (byte[])bytes.Clone();
        with.CopyTo(copy, at);
        return copy;
    }

    /// <summary>
    /// The compiler fills in the path of the calling source file, and two steps up from its folder
    /// lead to the folder that holds Fixtures. Moving this source file to another depth, or running
    /// where the sources aren't at their compiled path, breaks the lookup.
    /// </summary>
    private static string FixturePath(string rel, [CallerFilePath] string here = "") =>
        Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "Fixtures", "content", rel));
}
