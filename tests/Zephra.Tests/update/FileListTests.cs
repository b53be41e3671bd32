/*
 * Checks the tab-separated file list, the way text files are replaced on disk, and the rule that
 * keeps update file names inside the update folder. GetFileDic turns text into an ordered map,
 * GetDicBytes turns the map back into text, and CreateFile stores text with one line break added.
 * Each test works in a temporary folder of its own, which Dispose deletes with its content.
 */
using System.Text;

namespace ZephraEngine.Tests.Update;

public sealed class FileListTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("zephra-filelist-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Parses_lines_of_four_tab_separated_fields_and_skips_the_rest()
    {
        // Only a line with exactly four fields counts, so the last one, cut short after three, is
        // dropped. For a repeated name the first entry wins and size 99 is ignored. The carriage
        // return after 7 doesn't spoil the number, and a size that isn't a number becomes 0
        // without losing the entry.
        var text = "a.bundle\t0\t0123456789abcdef0123456789abcdef\t12\n"
            + "\n"
            + "three\tfields\tonly\n"
            + "five\t0\tmd5\t1\textra\n"
            + "a.bundle\t1\tffffffffffffffffffffffffffffffff\t99\n"
            + "ui\\win.bundle\t2\tabc\t7\r\n"
            + "notnumber\t0\tabc\tbig\n"
            + "partial\t0\tab";

        var list = DownManager.GetFileDic(text);

        Assert.Equal(["a.bundle", "ui\\win.bundle", "notnumber"], list.Keys);
        Assert.Equal(new FileData("a.bundle", "0", "0123456789abcdef0123456789abcdef", 12), list["a.bundle"]);
        Assert.Equal(new FileData("ui\\win.bundle", "2", "abc", 7), list["ui\\win.bundle"]);
        Assert.Equal(0, list["notnumber"].size);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("\n\n")]
    public void An_absent_or_empty_list_is_an_empty_map(string? text) => Assert.Empty(DownManager.GetFileDic(text));

    [Fact]
    public void Writes_entries_in_the_order_added_and_the_stored_file_ends_with_one_more_line_break()
    {
        // Added with b before a, so that sorting by name would show up in the stored text.
        var list = new OrderedDictionary<string, FileData>
        {
            ["b"] = new("b", "1", "bbbb", 2),
            ["a"] = new("a", "2", "aaaa", 10),
        };
        var path = Path.Combine(_folder, "FilesInfo.txt");

        Assert.True(DownManager.CreateFile(path, Encoding.UTF8.GetString(DownManager.GetDicBytes(list))));

        // Each entry ends with a line break and CreateFile adds another, hence two at the end. The
        // parser skips the empty line, so reading the file back gives an equal list.
        Assert.Equal("b\t1\tbbbb\t2\na\t2\taaaa\t10\n\n", File.ReadAllText(path));
        Assert.Equal(list, DownManager.GetFileDic(File.ReadAllText(path)));
    }

    /// <summary>
    /// Holds only while FileData is a value type whose parameterless construction sets nothing; for
    /// a class the default would be null.
    /// </summary>
    [Fact]
    public void A_missing_entry_reads_as_the_empty_record() => Assert.Equal(default, new FileData());

    [Fact]
    public void A_failed_write_keeps_the_former_file_whole_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(_folder, "version.txt");
        File.WriteAllText(path, "1.1.1\n");
        // A folder where the temporary file would go makes the write fail part-way.
        Directory.CreateDirectory(path + ".tmp");

        // The failure comes back as false, not as an exception, so a caller has to look at the
        // result.
        Assert.False(DownManager.CreateFile(path, "1.1.2"));

        Assert.Equal("1.1.1\n", File.ReadAllText(path));
        // The .tmp entry still there is the folder made above, not something the write left
        // behind.
        Assert.Equal(["version.txt", "version.txt.tmp"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_write_replaces_the_whole_former_content()
    {
        var path = Path.Combine(_folder, "version.txt");
        // The former text is longer than the new one, so writing over it without cutting it off
        // would leave its tail in the file.
        File.WriteAllText(path, "1.1.1 and a much longer former text\n");

        Assert.True(DownManager.CreateFile(path, "1.1.2"));

        Assert.Equal("1.1.2\n", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(_folder));
    }

    /// <summary>
    /// Both kinds of slash count as separators, and what matters is where the name ends up:
    /// ui/../../a.bundle goes one level down and two up, so it lands outside, while ./a.bundle
    /// stays inside. Rooted names, drive prefixes, a NUL character and names that stand for no
    /// file, such as the empty one or a single dot, are refused.
    /// </summary>
    [Theory]
    [InlineData("a.bundle", true)]
    [InlineData("ui/win.bundle", true)]
    [InlineData("ui\\win.bundle", true)]
    [InlineData("./a.bundle", true)]
    [InlineData("../a.bundle", false)]
    [InlineData("ui/../../a.bundle", false)]
    [InlineData("ui\\..\\..\\a.bundle", false)]
    [InlineData("..", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("\\server\\share", false)]
    [InlineData("C:/Windows/a.dll", false)]
    [InlineData("c:a.dll", false)]
    [InlineData("", false)]
    [InlineData(".", false)]
    [InlineData("a\0b", false)]
    public void Only_relative_names_inside_the_update_folder_are_accepted(string name, bool safe) =>
        Assert.Equal(safe, UpdateFileNames.IsSafe(name, _folder + "/avg/"));
}
