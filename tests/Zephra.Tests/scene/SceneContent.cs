/*
 * Packs the Content folder beside this source into a temporary package folder, on first use of
 * Folder, and names the keys the scene tests load from it. Later uses get the same folder, so
 * tests share one package.
 */
using System.Runtime.CompilerServices;
using Zephra.Pack;

namespace ZephraEngine.Tests.SceneFlow;

/// <summary>The scene-flow content (the empty scene, two scenes, two tables) packed once per run.</summary>
public static class SceneContent
{
    public const string Office = "Assets/ABRes/Scenes/Office.vessa";
    public const string Garden = "Assets/ABRes/Scenes/Garden.vessa";
    /// <summary>
    /// Not part of the packed content: tests use it to make a scene load fail.
    /// </summary>
    public const string Missing = "Assets/ABRes/Scenes/Nowhere.vessa";
    public const string Items = "Assets/UpgradableAssets/Table/items.json";
    public const string Staff = "Assets/UpgradableAssets/Table/staff.json";

    /// <summary>
    /// Lazy runs Pack once even when several threads ask together. If packing throws, the exception
    /// is kept and thrown again on each later use.
    /// </summary>
    private static readonly Lazy<string> s_folder = new(Pack);

    /// <summary>The packed package data folder; don't write into it.</summary>
    public static string Folder => s_folder.Value;

    private static string Pack()
    {
        var source = Path.Combine(Here(), "Content");
        var folder = Directory.CreateTempSubdirectory("zephra-scenes-package-").FullName;
        var error = new StringWriter();
        if (Packer.Run(new PackOptions(source, folder), new StringWriter(), error) != Packer.Succeeded)
            throw new InvalidOperationException("The scene content didn't pack: " + error);
        return folder;
    }

    /// <summary>
    /// The compiler fills in this file's path at the call, so the content is found whatever the
    /// working directory is.
    /// </summary>
    private static string Here([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
