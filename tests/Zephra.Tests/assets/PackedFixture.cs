/*
 * Packs the content folder with the real packer on first use and hands the resulting folder to
 * every test that asks. Folder triggers the packing, Source finds the input relative to this
 * source file, and all users share one output.
 */
using System.Runtime.CompilerServices;
using Vessa.Tests.Assets;
using Zephra.Pack;

namespace ZephraEngine.Tests.Assets;

/// <summary>The content fixture packed once per run into a package data folder that the asset tests read.</summary>
public static class PackedFixture
{
    public const string Staff = "Assets/ABRes/Role/Staff/StaffTalk.orlet";
    public const string Scene = "Assets/ABRes/Scenes/MainScene.vessa";
    public const string Icon = "Assets/ArtAssets/icon.png";
    public const string Sheet = "Assets/ArtAssets/sheet.png";
    public const string Beep = "Assets/ABRes/Sound/beep.wav";
    public const string Items = "Assets/UpgradableAssets/Table/items.json";
    public const string MainScript = "Assets/LuaBundleAssets/Main.lua.bytes";
    public const string Shaders = "Assets/Shaders/VariantCollection.shadervariants";
    public const string Missing = "Assets/Missing/none.png";

    /// <summary>
    /// Lazy runs Pack once even when test classes ask in parallel. It also keeps an exception, so
    /// after a failed pack every later access throws the same error again.
    /// </summary>
    private static readonly Lazy<string> s_folder = new(Pack);

    /// <summary>The packed package data folder; don't write into it.</summary>
    public static string Folder => s_folder.Value;

    public static string Source => Path.GetFullPath(Path.Combine(Here(), "..", "..", "Fixtures", "content"));

    private static string Pack()
    {
        // The fixture's documents name this test component.
        _ = typeof(AssetSlots);
        var folder = Directory.CreateTempSubdirectory("zephra-assets-package-").FullName;
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Packer.Run(new PackOptions(Source, folder), output, error);
        // The packer reports failure by its return code, so its error text is put into the
        // exception or it would be lost.
        if (code != Packer.Succeeded)
            throw new InvalidOperationException("The content fixture didn't pack: " + error);
        return folder;
    }

    /// <summary>
    /// The compiler fills in the path when the argument is left out, so this must be called from
    /// this file, and the sources must still lie where they were built.
    /// </summary>
    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
