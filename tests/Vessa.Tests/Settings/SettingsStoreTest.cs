/*
 * Checks the static settings store from memory to disk and back: typed reads, saving, failed
 * writes, damaged files, folder changes, quitting and concurrent use. The SettingsFolder base
 * gives each test its own folder and collects the logged console lines. Setters change memory,
 * Save writes the file, and Restart empties memory so that the next access has to load from disk.
 * A test that wants to prove something about the file must therefore call Restart before reading.
 * SettingsFile.BeforeReplace is a static hook that lets tests fail or count writes.
 */
namespace Vessa.Tests.Settings;

public sealed class SettingsStoreTest : SettingsFolder
{
    [Fact]
    public void Values_survive_a_restart()
    {
        SettingsStore.SetFloat("volume", 0.35f);
        SettingsStore.SetInt("level", 12);
        SettingsStore.SetString("name", "Lin \"Q\"\n林");
        SettingsStore.SetString("", "empty key");

        Assert.True(SettingsStore.Save());
        Assert.False(SettingsStore.HasUnsavedChanges);
        Restart();

        Assert.Equal(0.35f, SettingsStore.GetFloat("volume"));
        Assert.Equal(12, SettingsStore.GetInt("level"));
        Assert.Equal("Lin \"Q\"\n林", SettingsStore.GetString("name"));
        Assert.Equal("empty key", SettingsStore.GetString(""));
        // A successful save leaves just the settings file, with no temporary file beside it.
        Assert.Equal([SettingsStore.FileName], FilesInFolder());
        Assert.Empty(Errors);
    }

    [Fact]
    public void Unsaved_changes_are_not_on_disk()
    {
        SettingsStore.SetInt("level", 1);
        SettingsStore.Save();

        SettingsStore.SetInt("level", 2);
        SettingsStore.SetInt("coins", 50);
        Assert.True(SettingsStore.HasUnsavedChanges);
        // Both changes exist only in memory, so the restart loses them: level falls back to the
        // saved 1 and coins is unknown.
        Restart();

        Assert.Equal(1, SettingsStore.GetInt("level"));
        Assert.False(SettingsStore.HasKey("coins"));
    }

    [Fact]
    public void Nothing_is_written_before_the_first_save()
    {
        SettingsStore.SetInt("level", 1);

        Assert.Empty(FilesInFolder());
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_the_changes_and_leaves_no_temporary_file()
    {
        SettingsStore.SetInt("level", 1);
        SettingsStore.Save();
        var before = File.ReadAllBytes(SettingsPath);
        string? temp = null;
        // The hook receives the temporary file's path just before it would replace the settings
        // file. Throwing here imitates a full disk at the last moment when the old file is still
        // intact.
        SettingsFile.BeforeReplace = path =>
        {
            temp = path;
            throw new IOException("No space left on device");
        };

        SettingsStore.SetInt("level", 2);
        Assert.False(SettingsStore.Save());

        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        Assert.NotNull(temp);
        Assert.Equal(Folder, Path.GetDirectoryName(temp));
        Assert.False(File.Exists(temp));
        Assert.Equal([SettingsStore.FileName], FilesInFolder());
        // Save turns the exception into a false result and one logged error, which must carry both
        // the target path and the cause.
        var error = Assert.Single(Errors);
        Assert.Contains(SettingsPath, error);
        Assert.Contains("No space left on device", error);
        Assert.True(SettingsStore.HasUnsavedChanges);
        Assert.Equal(2, SettingsStore.GetInt("level"));

        // With the hook gone, the same pending change is written without being set again, so a
        // caller may simply retry Save.
        SettingsFile.BeforeReplace = null;
        Assert.True(SettingsStore.Save());
        Restart();
        Assert.Equal(2, SettingsStore.GetInt("level"));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_fails_the_save_with_an_error()
    {
        // A plain file stands where a parent folder is needed, so creating the folder below it
        // fails.
        var blocker = Path.Combine(Folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        Application.PersistentDataPath = Path.Combine(blocker, "data");

        SettingsStore.SetInt("level", 1);

        Assert.False(SettingsStore.Save());
        Assert.Contains(Errors, e => e.Contains(Path.Combine(blocker, "data", SettingsStore.FileName)));
        Assert.True(SettingsStore.HasUnsavedChanges);
    }

    [Fact]
    public void Save_makes_a_missing_folder()
    {
        Application.PersistentDataPath = Path.Combine(Folder, "a", "b");

        SettingsStore.SetString("k", "v");

        Assert.True(SettingsStore.Save());
        Assert.True(File.Exists(Path.Combine(Folder, "a", "b", SettingsStore.FileName)));
    }

    /// <summary>
    /// The rows break the format at different depths: the JSON syntax, the root, the version, the
    /// values object, and a single entry. Entries fail on a missing or mistyped value, an unknown
    /// type, a fraction for an int, or a number beyond the int range (99999999999 is above
    /// 2147483647).
    /// </summary>
    [Theory]
    [InlineData("not json {")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("""{"values":{}}""")]
    [InlineData("""{"version":2,"values":{}}""")]
    [InlineData("""{"version":1}""")]
    [InlineData("""{"version":1,"values":[]}""")]
    [InlineData("""{"version":1,"values":{"k":3}}""")]
    [InlineData("""{"version":1,"values":{"k":{"type":"int"}}}""")]
    [InlineData("""{"version":1,"values":{"k":{"type":"int","value":"3"}}}""")]
    [InlineData("""{"version":1,"values":{"k":{"type":"int","value":3.5}}}""")]
    [InlineData("""{"version":1,"values":{"k":{"type":"int","value":99999999999}}}""")]
    [InlineData("""{"version":1,"values":{"k":{"type":"float","value":"fast"}}}""")]
    [InlineData("""{"version":1,"values":{"k":{"type":"string","value":null}}}""")]
    [InlineData("""{"version":1,"values":{"k":{"type":"bool","value":true}}}""")]
    public void A_corrupt_file_is_kept_aside_and_logged_and_the_store_starts_empty(string contents)
    {
        File.WriteAllText(SettingsPath, contents);

        // The store loads on first access, so this call is what reads the file and moves it aside.
        Assert.False(SettingsStore.HasKey("k"));

        // A single remaining file shows that the damaged one was renamed, not copied.
        var aside = Assert.Single(Directory.GetFiles(Folder));
        Assert.StartsWith(SettingsPath + ".corrupt-", aside);
        Assert.Equal(contents, File.ReadAllText(aside));
        var error = Assert.Single(Errors);
        Assert.Contains(SettingsPath, error);
        Assert.Contains(aside, error);

        // The store works on: new values are saved beside the kept copy.
        SettingsStore.SetInt("k", 7);
        Assert.True(SettingsStore.Save());
        Restart();
        Assert.Equal(7, SettingsStore.GetInt("k"));
        Assert.Equal(contents, File.ReadAllText(aside));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_not_saved_over()
    {
        // A directory at the file's path makes reading fail without saying anything about its
        // contents. Unlike a corrupt file, it is left in place, and Save refuses to replace what
        // it could not read.
        Directory.CreateDirectory(SettingsPath);
        File.WriteAllText(Path.Combine(SettingsPath, "inside"), "keep");

        // Even a setter loads the file first, so the read error is logged here, before any save.
        SettingsStore.SetInt("k", 1);
        Assert.Contains(Errors, e => e.Contains(SettingsPath) && e.Contains("could not be read"));

        Assert.False(SettingsStore.Save());
        Assert.Equal("keep", File.ReadAllText(Path.Combine(SettingsPath, "inside")));
        Assert.True(SettingsStore.HasUnsavedChanges);
    }

    [Fact]
    public void A_second_corrupt_file_does_not_overwrite_the_first_kept_aside_copy()
    {
        File.WriteAllText(SettingsPath, "first {");
        Assert.False(SettingsStore.HasKey("k"));
        // Makes the next HasKey load again and meet the new damaged file; the collected console
        // lines are kept, which is why three errors are counted at the end.
        Restart();
        File.WriteAllText(SettingsPath, "second {");
        Assert.False(SettingsStore.HasKey("k"));
        Restart();
        File.WriteAllText(SettingsPath, "third {");
        Assert.False(SettingsStore.HasKey("k"));

        // Sorted because the order of directory listings is not guaranteed.
        var kept = Directory.GetFiles(Folder).Select(File.ReadAllText).Order(StringComparer.Ordinal);
        Assert.Equal(["first {", "second {", "third {"], kept);
        Assert.Equal(3, Errors.Count());
    }

    [Fact]
    public void HasKey_DeleteKey_and_DeleteAll_reach_the_file()
    {
        SettingsStore.SetInt("a", 1);
        SettingsStore.SetString("b", "two");
        SettingsStore.SetFloat("c", 3f);
        // The keys must be on disk first; otherwise their absence after a restart would not prove
        // that the deletion was saved.
        SettingsStore.Save();

        SettingsStore.DeleteKey("a");
        // Deleting an unknown key is allowed and does nothing.
        SettingsStore.DeleteKey("missing");
        Assert.False(SettingsStore.HasKey("a"));
        Assert.Equal(5, SettingsStore.GetInt("a", 5));
        SettingsStore.Save();
        Restart();
        Assert.Equal((false, true, true), (SettingsStore.HasKey("a"), SettingsStore.HasKey("b"), SettingsStore.HasKey("c")));

        SettingsStore.DeleteAll();
        Assert.False(SettingsStore.HasKey("b"));
        SettingsStore.Save();
        Restart();
        Assert.Equal((false, false, false), (SettingsStore.HasKey("a"), SettingsStore.HasKey("b"), SettingsStore.HasKey("c")));
    }

    /// <summary>
    /// Pairs the int 3 with the string "3" to show that kinds are not converted, and includes
    /// limits and awkward values. NaN and infinity have no JSON number form, so they need a
    /// different representation in the file.
    /// </summary>
    public static TheoryData<string, object> Kinds => new()
    {
        { "int", 3 },
        { "int", int.MinValue },
        { "float", 0.1f },
        { "float", -0f },
        { "float", float.MaxValue },
        { "float", float.NaN },
        { "float", float.NegativeInfinity },
        { "string", "" },
        { "string", "3" },
        { "string", "\t\"\\ 中文 😀" },
    };

    /// <summary>A value reads back as the kind it was set as, before and after a restart; other kinds give their default.</summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_value_reads_back_only_as_its_own_kind(string kind, object value)
    {
        switch (value)
        {
            case int i: SettingsStore.SetInt("k", i); break;
            case float f: SettingsStore.SetFloat("k", f); break;
            default: SettingsStore.SetString("k", (string)value); break;
        }

        // The first pass reads from memory and the second from the file, since each pass ends with
        // a save and a restart. The second save has no changes and must still return true.
        for (var pass = 0; pass < 2; pass++)
        {
            Assert.Equal(kind == "int" ? value : -1, SettingsStore.GetInt("k", -1));
            // The values are compared as boxed objects with Equals, under which NaN equals NaN;
            // the == operator would make that row fail.
            Assert.Equal(kind == "float" ? value : -1f, SettingsStore.GetFloat("k", -1f));
            Assert.Equal(kind == "string" ? value : "default", SettingsStore.GetString("k", "default"));
            Assert.True(SettingsStore.HasKey("k"));
            Assert.True(SettingsStore.Save());
            Restart();
        }
        Assert.Empty(Errors);
    }

    [Fact]
    public void Missing_keys_give_the_default_or_zero()
    {
        Assert.Equal((0, 0f, ""), (SettingsStore.GetInt("x"), SettingsStore.GetFloat("x"), SettingsStore.GetString("x")));
        Assert.Equal((4, 2.5f, "d"), (SettingsStore.GetInt("x", 4), SettingsStore.GetFloat("x", 2.5f), SettingsStore.GetString("x", "d")));
    }

    [Fact]
    public void Setting_another_kind_replaces_the_value()
    {
        SettingsStore.SetInt("k", 3);
        // A key holds one value whatever its kind, so the string removes the int and GetInt gives
        // its default.
        SettingsStore.SetString("k", "three");
        SettingsStore.Save();
        Restart();

        Assert.Equal(0, SettingsStore.GetInt("k"));
        Assert.Equal("three", SettingsStore.GetString("k"));
    }

    [Fact]
    public void Quitting_saves_unsaved_changes_once()
    {
        SettingsStore.SetInt("level", 9);
        var writes = 0;
        // Runs once for each file replacement and returns normally, so the write goes ahead and is
        // counted.
        SettingsFile.BeforeReplace = _ => writes++;

        Application.Quit();
        Application.Quit();
        Restart();

        Assert.Equal(9, SettingsStore.GetInt("level"));
        Assert.Equal(1, writes);
    }

    [Fact]
    public void Quitting_without_changes_writes_nothing()
    {
        // Reading loads the store but does not mark it as changed, so quitting has nothing to
        // save.
        Assert.Equal(0, SettingsStore.GetInt("level"));

        Application.Quit();

        Assert.Empty(FilesInFolder());
    }

    [Fact]
    public void A_new_persistent_data_folder_has_its_own_settings()
    {
        var other = Path.Combine(Folder, "other");
        SettingsStore.SetInt("level", 1);
        SettingsStore.Save();

        // No restart is needed: the store notices the new path and stops serving values from the
        // old folder.
        Application.PersistentDataPath = other;
        Assert.False(SettingsStore.HasKey("level"));
        SettingsStore.SetInt("level", 2);
        SettingsStore.Save();

        Application.PersistentDataPath = Folder;
        Assert.Equal(1, SettingsStore.GetInt("level"));
        Application.PersistentDataPath = other;
        Assert.Equal(2, SettingsStore.GetInt("level"));
    }

    [Fact]
    public void Unsaved_changes_go_to_the_old_folder_when_the_folder_changes()
    {
        SettingsStore.SetInt("level", 1);

        Application.PersistentDataPath = Path.Combine(Folder, "other");
        Assert.False(SettingsStore.HasKey("level"));

        Assert.Contains(Lines, l => l.Channel == ConsoleChannel.Warning && l.Message.Contains(Folder));
        Application.PersistentDataPath = Folder;
        // Clears memory, so the 1 below can only come from a file written to the old folder
        // without any call to Save.
        Restart();
        Assert.Equal(1, SettingsStore.GetInt("level"));
    }

    [Fact]
    public void Reload_drops_unsaved_changes()
    {
        SettingsStore.SetInt("level", 1);
        SettingsStore.Save();
        SettingsStore.SetInt("level", 2);

        // Returns to the saved state within the same run, discarding the pending 2.
        SettingsStore.Reload();

        Assert.Equal(1, SettingsStore.GetInt("level"));
        Assert.False(SettingsStore.HasUnsavedChanges);
    }

    [Fact]
    public void Calls_from_many_threads_lose_nothing()
    {
        const int threads = 8, perThread = 500;

        Parallel.For(0, threads, t =>
        {
            for (var i = 0; i < perThread; i++)
            {
                SettingsStore.SetInt($"{t}/{i}", i);
                // Reads a key this same worker has already set: i / 2 is never above i.
                _ = SettingsStore.GetInt($"{t}/{i / 2}");
                // Each worker saves at i = 0, 100, 200, 300 and 400, so 40 saves overlap with
                // other workers' writes.
                if (i % 100 == 0)
                    Assert.True(SettingsStore.Save());
            }
        });
        // Picks up values set after the last save inside the loop, such as 401 to 499.
        SettingsStore.Save();
        Restart();

        for (var t = 0; t < threads; t++)
        {
            for (var i = 0; i < perThread; i++)
                Assert.Equal(i, SettingsStore.GetInt($"{t}/{i}", -1));
        }
    }
}
