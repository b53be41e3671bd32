/*
 * Tests the file, digest, directory and clock helpers of Utilities, and the ConfigManager lookup.
 * Each test gets its own temporary root with the engine's persistent data folder redirected inside
 * it, so real files are written, read and blocked. SaveFile and LoadFile report failures through
 * the log and do not throw, while md5file throws; the captured console shows which path was taken.
 * Dispose removes the root after the log has been reset.
 */
using System.Text;
using Vessa;
using Vessa.Tests.Support;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Core;

public sealed class UtilitiesFilesTest : EngineTest
{
    /// <summary>
    /// The GUID keeps runs apart; the folder itself is not created here, so tests that need it
    /// create it.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zephra-files-" + Guid.NewGuid().ToString("N"));
    private readonly ConsoleCapture _console = new();

    public UtilitiesFilesTest()
    {
        LogWrapper.Reset();
        Application.PersistentDataPath = Path.Combine(_root, "persistent");
    }

    private string Persistent => Application.PersistentDataPath;

    public override void Dispose()
    {
        _console.Dispose();
        LogWrapper.Reset();
        // Some tests never create the root, and Directory.Delete would throw on a missing folder.
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
        base.Dispose();
    }

    [Fact]
    public void SaveFile_writes_utf8_text_that_LoadFile_reads_back_and_overwrites_it()
    {
        Utilities.SaveFile("settings.txt", "第一 first");
        Utilities.SaveFile("settings.txt", "正在进入游戏...");
        // Missing parent folders are created by the save.
        Utilities.SaveFile("sub/dir/nested.txt", "deep");

        Assert.Equal("正在进入游戏...", Utilities.LoadFile("settings.txt"));
        Assert.Equal("deep", Utilities.LoadFile("sub/dir/nested.txt"));
        var bytes = File.ReadAllBytes(Path.Combine(Persistent, "settings.txt"));
        // GetBytes adds no byte order mark, so equality shows that the file has none either.
        Assert.Equal(Encoding.UTF8.GetBytes("正在进入游戏..."), bytes);
        // The exact listing also shows that no temporary copy is left behind after a successful
        // save.
        Assert.Equal(["settings.txt", "sub"], Directory.EnumerateFileSystemEntries(Persistent).Select(Path.GetFileName).Order());
        Assert.Empty(_console.Lines);
    }

    [Fact]
    public void LoadFile_of_a_missing_file_is_empty_without_logging()
    {
        Assert.Equal("", Utilities.LoadFile("missing.txt"));
        Assert.Empty(_console.Lines);
    }

    [Fact]
    public void A_failed_save_is_logged_at_error_level_and_keeps_the_former_content()
    {
        Utilities.SaveFile("keep.txt", "former");
        // Something in the way of the temporary copy makes the write fail.
        Directory.CreateDirectory(Path.Combine(Persistent, "keep.txt.tmp"));

        Utilities.SaveFile("keep.txt", "new");

        // The new text goes to keep.txt.tmp first, so a failure there leaves keep.txt untouched.
        Assert.Equal("former", Utilities.LoadFile("keep.txt"));
        var (_, line) = Assert.Single(_console.Lines);
        Assert.Contains("[Error] - [Utilities][SaveFile] save file failed!!! path : ", line);
    }

    [Fact]
    public void LoadFile_of_something_unreadable_is_empty_and_logged()
    {
        Utilities.SaveFile("locked.txt", "text");
        // FileShare.None makes the second open fail. The handle is released when the test method
        // ends, before Dispose deletes the folder.
        using var holder = new FileStream(Path.Combine(Persistent, "locked.txt"), FileMode.Open, FileAccess.ReadWrite, FileShare.None);

        Assert.Equal("", Utilities.LoadFile("locked.txt"));
        Assert.Contains("[Utilities][LoadFile] load file failed!!! path : ", Assert.Single(_console.Texts));
    }

    /// <summary>
    /// The first two names resolve to outside.txt beside the persistent folder; the empty one
    /// resolves to the folder itself and is refused as well.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("a/../../outside.txt")]
    [InlineData("")]
    public void File_names_that_lead_out_of_the_persistent_folder_are_refused(string name)
    {
        Directory.CreateDirectory(Persistent);
        var outside = Path.Combine(_root, "outside.txt");
        File.WriteAllText(outside, "private");

        Utilities.SaveFile(name, "overwritten");
        var loaded = Utilities.LoadFile(name);

        Assert.Equal("private", File.ReadAllText(outside));
        Assert.Equal("", loaded);
        // One line comes from the save and one from the load.
        Assert.Equal(2, _console.Texts.Count(t => t.Contains("leads out of the persistent data folder")));
    }

    /// <summary>
    /// A NUL character is invalid in a path, so the failure arises while the path is handled,
    /// before a file is opened.
    /// </summary>
    [Theory]
    [InlineData("a\0b.txt")]
    [InlineData("sub/\0/x.txt")]
    [InlineData("\0")]
    public void A_name_the_file_system_refuses_is_logged_by_save_and_load_not_thrown(string name)
    {
        Utilities.SaveFile(name, "text");
        var loaded = Utilities.LoadFile(name);

        Assert.Equal("", loaded);
        // Collection requires exactly these two entries in this order.
        Assert.Collection(_console.Texts,
            save => Assert.Contains("[Error] - [Utilities][SaveFile] save file failed!!! path : ", save),
            load => Assert.Contains("[Error] - [Utilities][LoadFile] load file failed!!! path : ", load));
        // Not even the "sub" folder may be left behind; the Exists check comes first because
        // enumerating a missing folder throws.
        Assert.False(Directory.Exists(Persistent) && Directory.EnumerateFileSystemEntries(Persistent, "*", SearchOption.AllDirectories).Any());
    }

    [Fact]
    public void A_name_that_only_passes_through_a_subfolder_stays_allowed()
    {
        // The check applies to the resolved path, b.txt inside the folder, and not to the mere
        // presence of ".." in the name.
        Utilities.SaveFile("a/../b.txt", "fine");

        Assert.Equal("fine", File.ReadAllText(Path.Combine(Persistent, "b.txt")));
    }

    /// <summary>
    /// The inputs cross MD5's 64-byte block size: 62 characters leave no room for the 9 bytes of
    /// minimum padding and need a second block, and 80 exceed one block outright.
    /// </summary>
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void md5file_matches_the_RFC_1321_test_suite(string content, string digest)
    {
        Directory.CreateDirectory(_root);
        var file = Path.Combine(_root, "m.bin");
        File.WriteAllBytes(file, Encoding.ASCII.GetBytes(content));

        Assert.Equal(digest, Utilities.md5file(file));
    }

    [Fact]
    public void md5file_of_a_file_that_cannot_be_read_fails_with_its_message()
    {
        var missing = Path.Combine(_root, "none.bin");

        // ThrowsAny accepts subclasses of IOException too, so the exact type is left open.
        var e = Assert.ThrowsAny<IOException>(() => Utilities.md5file(missing));

        Assert.StartsWith("md5file() fail, error:", e.Message);
        // After the prefix the message repeats that of the inner exception, so the cause stays
        // readable in both places.
        Assert.Equal(e.InnerException!.Message, e.Message["md5file() fail, error:".Length..]);
    }

    [Fact]
    public void Directory_helpers_create_and_delete_and_say_false_for_empty_paths()
    {
        var folder = Path.Combine(_root, "x", "y");

        Assert.True(Utilities.EnsureDirectory(folder));
        Assert.True(Directory.Exists(folder));
        // An existing folder counts as success, so callers can repeat the call freely.
        Assert.True(Utilities.EnsureDirectory(folder));
        Assert.True(Utilities.EnsureFileDirectory(Path.Combine(_root, "f", "g", "file.txt")));
        Assert.True(Directory.Exists(Path.Combine(_root, "f", "g")));
        File.WriteAllText(Path.Combine(folder, "inside.txt"), "");
        Assert.True(Utilities.DeleteDirectory(Path.Combine(_root, "x")));
        Assert.False(Directory.Exists(Path.Combine(_root, "x")));
        // Deleting a folder that is already gone is also true: the result tells whether the folder
        // is absent, not whether it was removed.
        Assert.True(Utilities.DeleteDirectory(Path.Combine(_root, "x")));

        // Empty or null paths give false without a log line, unlike a real file system error.
        Assert.False(Utilities.EnsureDirectory(""));
        Assert.False(Utilities.EnsureFileDirectory(null));
        Assert.False(Utilities.DeleteDirectory(""));
        Assert.Empty(_console.Lines);
    }

    [Fact]
    public void A_file_system_error_in_a_directory_helper_is_false_and_logged_as_an_exception()
    {
        Directory.CreateDirectory(_root);
        var blocker = Path.Combine(_root, "blocker");
        File.WriteAllText(blocker, "");

        // The parent is a regular file, so no folder can be created beneath it.
        Assert.False(Utilities.EnsureDirectory(Path.Combine(blocker, "sub")));
        Assert.False(Utilities.EnsureFileDirectory(Path.Combine(blocker, "sub", "f.txt")));

        Assert.Equal(2, _console.Texts.Count(t => t.Contains(":LogWapper [Exception] - System.IO.")));
    }

    [Fact]
    public void TimeTicks_counts_tenths_of_a_millisecond_of_local_time()
    {
        // A tick is 100 ns, so 1000 ticks make 0.1 ms. Reading the clock on both sides gives
        // bounds that hold even if time advances between the calls.
        var before = DateTime.Now.Ticks / 1000;
        var ticks = Utilities.TimeTicks();
        var after = DateTime.Now.Ticks / 1000;

        Assert.InRange(ticks, before, after);
    }

    [Fact]
    public void ConfigManager_reports_every_table_missing()
    {
        Assert.Null(ConfigManager.getData("Hero", "1"));
        // The lookup gives null and a single line at Info level, not an error.
        Assert.EndsWith("[Info] - Hero is not exit", Assert.Single(_console.Texts));
        Assert.EndsWith("/db/", ConfigManager.configPath);
    }
}
