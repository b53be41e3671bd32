/*
 * Holds the keys, JSON fields and import settings of a shared sample package, and Package() puts
 * them together in a fresh TestPackage. Assets refer to one another by key, so the JSON texts are
 * built from the same constants, and loading Holder or Town reaches into several bundles. Nothing
 * is on disk until TestPackage.Write is called.
 */
using System.Numerics;
using Vessa;
using static Vessa.Tests.Assets.TestFiles;

namespace Vessa.Tests.Assets;

/// <summary>A small package with one asset of every kind, spread over bundles as a game would spread them.</summary>
public static class SampleContent
{
    /// <summary>
    /// The extension of a key matters: TestPackage.Write takes the asset's kind from it and throws
    /// ArgumentException when there is none for it.
    /// </summary>
    public const string Main = "Assets/LuaBundleAssets/Main.lua.bytes";
    public const string Util = "Assets/LuaBundleAssets/Common/Util.lua.bytes";
    public const string Table = "Assets/Data/items.json";
    public const string Icon = "Assets/Art/icon.png";
    public const string Sheet = "Assets/Art/sheet.png";
    public const string Atlas = "Assets/Art/Buttons.spriteatlas";
    public const string Beep = "Assets/Sound/beep.wav";
    public const string Tint = "Assets/Materials/Tint.mat";
    public const string Shaders = "Assets/Shaders/VariantCollection.shadervariants";
    public const string Holder = "Assets/ABRes/Role/Staff/StaffTalk.orlet";
    public const string Town = "Assets/ABRes/Scenes/Town.vessa";
    public const string Village = "Assets/ABRes/Scenes/Village.vessa";

    public static readonly SpriteImport IconImport = SpriteImport.Default with { Border = new Vector4(1, 0, 1, 0), Pivot = new Vector2(0, 1), PixelsPerUnit = 32 };

    /// <summary>
    /// Includes both ends of the 16-bit range. Package() writes the six values as two channels,
    /// which makes three frames.
    /// </summary>
    public static readonly short[] BeepSamples = [0, 16384, -16384, 32767, -32768, 100];

    /// <summary>
    /// Bare JSON members without outer braces, because SlotsTemplate and SlotsScene set them inside
    /// "fields": { }. The form key[name] points at one sprite of an atlas, so ok and cancel must
    /// match names in the atlas text below.
    /// </summary>
    public const string HolderFields = $$"""
        "text": { "asset": "{{Table}}" },
        "texture": { "asset": "{{Sheet}}" },
        "sprite": { "asset": "{{Icon}}" },
        "atlasSprite": { "asset": "{{Atlas}}[ok]" },
        "clip": { "asset": "{{Beep}}" },
        "material": { "asset": "{{Tint}}" },
        "icons": [ { "asset": "{{Icon}}" }, { "asset": "{{Atlas}}[cancel]" } ]
        """;

    /// <summary>
    /// The two atlas sprites are opposite 4×4 quarters of the 8×8 Sheet. Village refers to Icon
    /// alone, so unlike Town it needs nothing but art.bundle besides its own.
    /// </summary>
    public static TestPackage Package() => new TestPackage()
        .Add(Main, Utf8("print('main')"), "lua.bundle")
        .Add(Util, Utf8("return {}"), "lua_common.bundle")
        .Resident("lua.bundle")
        .Resident("lua_common.bundle")
        .Add(Table, Utf8("{\"sword\": 3}"), "data.bundle")
        .Add(Icon, Png(4, 2), "art.bundle", IconImport)
        .Add(Sheet, Png(8, 8), "art.bundle")
        .Add(Atlas, Utf8($$"""
            { "texture": { "asset": "{{Sheet}}" }, "pixelsPerUnit": 50,
              "sprites": [ { "name": "ok", "rect": [0, 0, 4, 4] }, { "name": "cancel", "rect": [4, 4, 4, 4], "pivot": [0, 0], "border": [1, 1, 1, 1] } ] }
            """), "art.bundle")
        .Add(Beep, Wav16(BeepSamples, 2, 22050), "sound.bundle")
        .Add(Tint, Utf8($$"""
            { "shader": "UI/Tinted", "properties": { "_Color": "#FF000080", "_MainTex": { "asset": "{{Icon}}" }, "_Cutoff": 0.25, "_Offset": [1, 2], "_MaskTex": { "asset": "{{Sheet}}" } } }
            """), "materials.bundle")
        .Add(Shaders, Utf8("""{ "shaders": ["UI/Default", "UI/Tinted", "Sprites/Default"] }"""), "shaders.bundle")
        .Add(Holder, SlotsTemplate("StaffTalk", HolderFields), "prefabs.bundle")
        .Add(Town, SlotsScene("Town", HolderFields), "scenes_town.bundle")
        .Add(Village, SlotsScene("Village", $$""" "sprite": { "asset": "{{Icon}}" } """), "scenes_village.bundle");
}
