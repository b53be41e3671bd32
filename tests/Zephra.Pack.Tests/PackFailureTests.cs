/*
 * Breaks a copy of the content source in one place or more, packs it through Fixture.Pack, and
 * checks the exit code, the error text and the state of the output folder. The test runner builds
 * a new instance for each test and each data row, so every case starts from its own unbroken copy
 * and its own unused output path. Faults supplies the single-fault cases; the other tests cover
 * several faults at once, an earlier package that must survive, and the secrecy of the pass
 * phrase.
 */
using Vessa.Tests.Assets;

namespace Zephra.Pack.Tests;

/// <summary>Broken content: the packer names the file (and object path and field), exits with 1 and writes nothing.</summary>
public class PackFailureTests : IDisposable
{
    /// <summary>
    /// The middle part of the expected messages: the component's zero-based index and its type
    /// name. A row adds the field, as in ".icons[0]" for the first element of a list field.
    /// </summary>
    private const string Slots = "components[0] Vessa.Tests.Assets.AssetSlots";

    private readonly string _source = Fixture.Copy();
    /// <summary>
    /// Only a path: the folder is not created here, so its existence after a run shows that the
    /// packer wrote something.
    /// </summary>
    private readonly string _output = Path.Combine(Path.GetTempPath(), "zephra-pack-out-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The content names AssetSlots only as a string in JSON, so this reference from code ties its
    /// assembly to the test before a document asks for the type by name.
    /// </summary>
    public PackFailureTests() => _ = typeof(AssetSlots);

    /// <summary>
    /// Each row holds a label, a path relative to the source, the text that becomes the whole file,
    /// and the message expected after "error: ". The message may be just the beginning of the real
    /// one. In the duplicate key row the file is new: lua/Common.Util.lua and lua/Common/Util.lua
    /// both map to the key Common/Util.lua.bytes, and the fault is reported against the latter. In
    /// the atlas row a region starting at 6 with size 4 ends at 10, beyond the 8 pixel texture.
    /// </summary>
    public static TheoryData<string, string, string, string> Faults => new()
    {
        // file to write, its content, the fault's message
        {
            "bad document", "windows/Login/LoginTips.orlet",
            """{ "name": "LoginTips", "components": [ { "type": "Vessa.Tests.Assets.AssetSlots", "fields": { "nothing": 1 } } ] }""",
            $"windows/Login/LoginTips.orlet: object 'LoginTips', {Slots}.nothing: unknown field"
        },
        {
            "document that isn't JSON", "windows/Battle/BattleWindow.orlet", """{ "name": "BattleWindow", """,
            "windows/Battle/BattleWindow.orlet"
        },
        {
            "missing asset", "windows/Login/LoginTips.orlet",
            """{ "name": "LoginTips", "children": [ { "name": "Icon", "components": [ { "type": "Vessa.Tests.Assets.AssetSlots", "fields": { "sprite": { "asset": "Assets/ArtAssets/none.png" } } } ] } ] }""",
            $"windows/Login/LoginTips.orlet: object 'LoginTips/Icon', {Slots}.sprite: asset 'Assets/ArtAssets/none.png' is not in the content"
        },
        {
            "asset of the wrong kind", "roles/Staff/StaffTalk.orlet",
            """{ "name": "StaffTalk", "components": [ { "type": "Vessa.Tests.Assets.AssetSlots", "fields": { "icons": [ { "asset": "Assets/ABRes/Sound/beep.wav" } ] } } ] }""",
            $"roles/Staff/StaffTalk.orlet: object 'StaffTalk', {Slots}.icons[0]: asset 'Assets/ABRes/Sound/beep.wav' (audio) doesn't fit a field of type Sprite"
        },
        {
            "missing atlas sprite", "scenes/MainScene.vessa",
            """{ "scene": "MainScene", "objects": [ { "name": "Office", "components": [ { "type": "Vessa.Tests.Assets.AssetSlots", "fields": { "sprite": { "asset": "Assets/ArtAssets/Buttons.spriteatlas[gone]" } } } ] } ] }""",
            $"scenes/MainScene.vessa: object 'Office', {Slots}.sprite: atlas 'Assets/ArtAssets/Buttons.spriteatlas' has no sprite 'gone'"
        },
        {
            "duplicate key", "lua/Common.Util.lua", "return {}",
            "lua/Common/Util.lua: duplicate key 'Assets/LuaBundleAssets/Common/Util.lua.bytes': lua/Common.Util.lua has it too."
        },
        { "picture that isn't one", "art/sheet.png", "GIF89a", "art/sheet.png: not a PNG file" },
        { "sound that isn't one", "sound/beep.wav", "RIFF", "sound/beep.wav: not a WAVE file" },
        {
            "material naming a missing texture", "art/Tint.mat", """{ "shader": "X", "properties": { "_MainTex": { "asset": "Assets/ArtAssets/gone.png" } } }""",
            "art/Tint.mat: asset 'Assets/ArtAssets/gone.png' is not in the content"
        },
        {
            "atlas region outside its picture", "art/Buttons.spriteatlas",
            """{ "texture": { "asset": "Assets/ArtAssets/sheet.png" }, "sprites": [ { "name": "ok", "rect": [6, 6, 4, 4] } ] }""",
            "art/Buttons.spriteatlas: sprite 'ok' (6, 6, 4, 4) reaches outside the 8x8 texture."
        },
        {
            "animator naming a missing frame", "art/Staff.animator",
            """{ "states": [ { "name": "run", "frames": [ { "asset": "Assets/ArtAssets/icon.png" }, { "asset": "Assets/ArtAssets/Buttons.spriteatlas[gone]" } ] } ] }""",
            "art/Staff.animator: frame: atlas 'Assets/ArtAssets/Buttons.spriteatlas' has no sprite 'gone'"
        },
        { "animator without states", "art/Staff.animator", """{ "states": [] }""", "art/Staff.animator: states: expected a list of one or more states" },
        { "sprite settings that don't fit", "art/icon.png.sprite", """{ "border": [3, 0, 3, 0] }""", "art/icon.png.sprite: the borders" },
        {
            "built-in document naming a bundled asset", "builtin/UpdateWindow.orlet",
            """{ "name": "UpdateWindow", "components": [ { "type": "Vessa.Tests.Assets.AssetSlots", "fields": { "texture": { "asset": "Assets/ArtAssets/sheet.png" } } } ] }""",
            $"builtin/UpdateWindow.orlet: object 'UpdateWindow', {Slots}.texture: asset 'Assets/ArtAssets/sheet.png' is not a built-in file"
        },
        { "settings without a pass phrase", "settings.json", """{ "version": "1.0.3" }""", "settings.json: luaPassword is missing." },
        { "settings with a bad version", "settings.json", """{ "luaPassword": "x", "version": "1.0" }""", "settings.json: version '1.0' must be three whole numbers" },
        { "layout naming a missing folder", "pack.json", """{ "assets": { "windws": "Assets/GUI/Windows" } }""", "pack.json: assets folder 'windws' doesn't exist" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Broken_content_fails_with_a_message_naming_the_place(string what, string file, string content, string message)
    {
        // Replaces the file if the fixture has it and adds it otherwise; the folder must already
        // exist.
        File.WriteAllText(Path.Combine(_source, file), content);

        var (code, _, error) = Fixture.Pack(_source, _output);

        // Assert.True is used for its message, which puts the row's label in the test report.
        Assert.True(code == Packer.Failed, what);
        Assert.Contains("error: " + message, error);
        Assert.False(Directory.Exists(_output), "a failed run must write nothing");
    }

    [Fact]
    public void Every_fault_is_listed_in_one_run()
    {
        // Two files of different kinds are broken, so the run passes only if the packer goes on
        // after the first fault and counts both.
        File.WriteAllText(Path.Combine(_source, "art", "sheet.png"), "not a picture");
        File.WriteAllText(Path.Combine(_source, "sound", "beep.wav"), "not a sound");
        var (code, _, error) = Fixture.Pack(_source, _output);
        Assert.Equal(Packer.Failed, code);
        Assert.Contains("art/sheet.png: not a PNG file", error);
        Assert.Contains("sound/beep.wav: not a WAVE file", error);
        Assert.Contains("Packing failed: 2 faults; nothing was written.", error);
    }

    [Fact]
    public void A_failed_run_leaves_the_last_package_as_it_was()
    {
        // The first run must succeed, or there would be no earlier package for the failed run to
        // leave alone.
        Assert.Equal(Packer.Succeeded, Fixture.Pack(_source, _output).Code);
        // The list holds a hash and a size for each file, so a list written from other content
        // would differ from this text.
        var before = File.ReadAllText(Path.Combine(_output, "FilesInfo.txt"));
        File.WriteAllText(Path.Combine(_source, "art", "sheet.png"), "not a picture");
        Assert.Equal(Packer.Failed, Fixture.Pack(_source, _output).Code);
        Assert.Equal(before, File.ReadAllText(Path.Combine(_output, "FilesInfo.txt")));
    }

    [Fact]
    public void The_pass_phrase_is_printed_nowhere()
    {
        // A sibling of the output folder that Dispose doesn't know about, so the test deletes it
        // itself at the end.
        var server = _output + "-server";
        var ok = Fixture.Pack(_source, _output, server);
        Assert.Equal(Packer.Succeeded, ok.Code);
        Assert.DoesNotContain(Fixture.PassPhrase, ok.Output + ok.Error);

        // A settings file that doesn't parse, with the phrase right at the fault.
        File.WriteAllText(Path.Combine(_source, "settings.json"), "{ \"luaPassword\": " + Fixture.PassPhrase + " }");
        // The phrase stands there without quotes, so parsing stops right at it, where a parser's
        // own message could quote the text it choked on.
        var bad = Fixture.Pack(_source, _output);
        Assert.Equal(Packer.Failed, bad.Code);
        Assert.Contains("settings.json: not valid JSON (line 1", bad.Error);
        Assert.DoesNotContain(Fixture.PassPhrase, bad.Output + bad.Error);
        // Looks for the first four characters too, since a message that quotes only a fragment
        // would pass the check for the whole phrase.
        Assert.DoesNotContain(Fixture.PassPhrase[..4], bad.Output + bad.Error);
        Directory.Delete(server, recursive: true);
    }

    /// <summary>
    /// The source copy exists for every test, but the output folder only after a successful pack;
    /// deleting it unchecked would throw after the failure cases.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(_source, recursive: true);
        if (Directory.Exists(_output))
            Directory.Delete(_output, recursive: true);
        GC.SuppressFinalize(this);
    }
}
