/*
 * Checks the path helpers of Utilities: joining, slash conversion, removal of the data folder and
 * the folder lookups. The constructor gives Application three fixed folders, and the expected
 * strings are built from them. xUnit makes a new instance for each test case, so the folders are
 * set afresh every time. Dispose then puts back the static state that would outlive an instance.
 */
using Vessa;
using Vessa.Tests.Support;

namespace ZephraEngine.Tests.Core;

public sealed class UtilitiesPathsTest : EngineTest
{
    public UtilitiesPathsTest()
    {
        Application.DataPath = "/game/app";
        Application.PackageDataPath = "/game/package";
        Application.PersistentDataPath = "/home/p/data";
    }

    public override void Dispose()
    {
        // The project path override is static, so one left set would redirect the project and log
        // paths of a later test.
        Utilities.sProjectPath = "";
        LogWrapper.Reset();
        base.Dispose();
    }

    /// <summary>
    /// The symbol is matched as a whole string, so "a::" and "::b" lose one "::" each and get a
    /// single one back. An empty left part still gets the symbol: "" and "b" give "/b".
    /// </summary>
    [Theory]
    [InlineData("a/", "/", "/b", "a/b")]
    [InlineData("a", "/", "b", "a/b")]
    [InlineData("a/", "/", "b", "a/b")]
    [InlineData("a", "/", "/b", "a/b")]
    [InlineData("", "/", "b", "/b")]
    [InlineData("name", ".", "txt", "name.txt")]
    [InlineData("a::", "::", "::b", "a::b")]
    public void ConnectSymbol_joins_with_exactly_one_symbol(string p0, string symbol, string p1, string expected)
    {
        Assert.Equal(expected, Utilities.ConnectSymbol(p0, symbol, p1));
    }

    /// <summary>
    /// A path outside the data folder is not rejected: it keeps its text and only gains the Assets
    /// prefix. The data folder itself gives "Assets/" with the slash kept.
    /// </summary>
    [Theory]
    [InlineData("/game/app/UI/x.png", "Assets/UI/x.png")]
    [InlineData("/game/app", "Assets/")]
    [InlineData("", "Assets/")]
    [InlineData("/else/where.png", "Assets/else/where.png")]
    public void FullPathToAssetsPath_turns_a_data_folder_path_into_an_asset_path(string full, string expected)
    {
        Assert.Equal(expected, Utilities.FullPathToAssetsPath(full));
    }

    /// <summary>
    /// Trimming takes off the slash left at the front once "/game/app" is gone, and a null path
    /// comes back as empty text.
    /// </summary>
    [Theory]
    [InlineData("/game/app/UI/x.png", false, "/UI/x.png")]
    [InlineData("/game/app/UI/x.png", true, "UI/x.png")]
    [InlineData("", true, "")]
    [InlineData(null, false, "")]
    public void FullPathToAssetsSubPath_removes_the_data_folder(string? full, bool trim, string expected)
    {
        Assert.Equal(expected, Utilities.FullPathToAssetsSubPath(full, trim));
    }

    /// <summary>
    /// Removing "/x" from "/x/a/x/b" hits twice and leaves "/a/b". Trimming works on its own too:
    /// with a null sub path, "/x/a" still loses its first slash.
    /// </summary>
    [Theory]
    [InlineData("/x/a/x/b", "/x", true, "a/b")]
    [InlineData("/x/a/x/b", "/x", false, "/a/b")]
    [InlineData("/x/a", "", false, "/x/a")]
    [InlineData("/x/a", null, true, "x/a")]
    public void FullPathToSubPath_removes_every_occurrence_of_the_sub_path(string full, string? sub, bool trim, string expected)
    {
        Assert.Equal(expected, Utilities.FullPathToSubPath(full, sub, trim));
    }

    /// <summary>
    /// Both slash styles separate segments, and only the last extension is cut, so "c.tar.gz" gives
    /// "c.tar". A path ending in a slash has an empty last segment.
    /// </summary>
    [Theory]
    [InlineData("a/b/c.txt", false, "c.txt")]
    [InlineData("a/b/c.txt", true, "c")]
    [InlineData(@"a\b\c.tar.gz", true, "c.tar")]
    [InlineData("noext", true, "noext")]
    [InlineData("dir/", false, "")]
    [InlineData("", true, "")]
    public void GetFileName_takes_the_last_segment(string path, bool trimExt, string expected)
    {
        Assert.Equal(expected, Utilities.GetFileName(path, trimExt));
    }

    /// <summary>
    /// The starting paths end in a slash because URI rules treat a last segment without one as a
    /// file. From "/a/b/c/" to "/a/x.txt" is two levels up. The row with spaces makes sure that no
    /// URI escapes such as %20 stay in the result.
    /// </summary>
    [Theory]
    [InlineData("/a/b/", "/a/b/c/d.txt", "c/d.txt")]
    [InlineData("/a/b/c/", "/a/x.txt", "../../x.txt")]
    [InlineData("/a/my folder/", "/a/my folder/x y.txt", "x y.txt")]
    public void MakeRelative_gives_the_uri_relative_path(string from, string to, string expected)
    {
        Assert.Equal(expected, Utilities.MakeRelative(from, to));
    }

    [Fact]
    public void Slash_styles_convert_and_keep_empty_text_empty()
    {
        Assert.Equal("a/b/c", Utilities.ToUNIXStyle(@"a\b/c"));
        Assert.Equal("a/b/c", Utilities.ToPlatformStyle(@"a\b\c"));
        Assert.Equal(@"a\b\c", Utilities.ToWindowsStyle(@"a/b\c"));
        Assert.Equal("", Utilities.ToUNIXStyle(null));
        Assert.Equal("", Utilities.ToWindowsStyle(""));
    }

    /// <summary>
    /// "Assetsx/y" fails because the prefix has to end at a slash, and "/Assets/x" because it has
    /// to start the path.
    /// </summary>
    [Theory]
    [InlineData("Assets/x.png", true)]
    [InlineData("assets/GUI/w.orlet", true)]
    [InlineData("Assetsx/y", false)]
    [InlineData("/Assets/x", false)]
    [InlineData(null, false)]
    public void IsAssetPath_checks_the_Assets_prefix_ignoring_case(string? path, bool expected)
    {
        Assert.Equal(expected, Utilities.IsAssetPath(path));
    }

    [Fact]
    public void Folder_paths_join_their_folder_and_the_project_folder_can_be_overridden()
    {
        Assert.Equal("/game/app", Utilities.ProjectPath);
        Assert.Equal("/game/package/proto.pb", Utilities.GetPathFromStreamingAssets("proto.pb"));
        Assert.Equal("/game/package/proto.pb", Utilities.GetPathFromStreamingAssetsURL("/proto.pb"));
        Assert.Equal("/game/app/x", Utilities.GetPathFromData("x"));
        Assert.Equal("/home/p/data/avg/v.txt", Utilities.GetPathFromPersistentData("avg/v.txt"));
        Assert.Equal("/game/app/Log/a.txt", Utilities.GetPathFromLog("a.txt"));

        // The override takes effect on the next read, and the log folder moves with it since it
        // lies under the project path.
        Utilities.sProjectPath = "/work/project";

        Assert.Equal("/work/project", Utilities.ProjectPath);
        Assert.Equal("/work/project/Log/a.txt", Utilities.GetPathFromLog("a.txt"));
        Assert.Equal("/work/project/y", Utilities.GetPathFromProject("/y"));
    }

    /// <summary>
    /// The editor flag wins over the platform: Linux gives the package folder in a player, but the
    /// Lua protocol folder under the data path in the editor.
    /// </summary>
    [Theory]
    [InlineData(AppPlatform.Android, false, "/home/p/data/avg/")]
    [InlineData(AppPlatform.IPhone, false, "/game/app/Raw/")]
    [InlineData(AppPlatform.Linux, false, "/game/package/")]
    [InlineData(AppPlatform.Windows, false, "/game/package/")]
    [InlineData(AppPlatform.Linux, true, "/game/app/Assets/LuaFramework/Lua/Data/PB/pb/")]
    public void DataPath_is_the_protocol_data_folder_of_the_platform(AppPlatform platform, bool inEditor, string expected)
    {
        Application.Platform = platform;
        LogWrapper.InVessaEditor = inEditor;

        Assert.Equal(expected, Utilities.DataPath());
        // The name is the same in every row, whatever platform was set above.
        Assert.Equal("Android", Utilities.GetCurrentPlatform());
    }
}
