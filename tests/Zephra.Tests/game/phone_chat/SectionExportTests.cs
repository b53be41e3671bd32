/*
 * Builds small chats from dialogue and answer blocks, exports them, and compares the Lua text byte
 * for byte or runs it and queries the result. Load must come before Ask and Names, since it stores
 * the returned table in the global tb that they read. Keys of tb are places in the export order,
 * starting at 0 with the start block, while nextBlockID holds the target's own BlockID. The two
 * agree only as long as blocks are exported in the order they were created.
 */
using System.Numerics;
using System.Text;
using PhoneEditor;
using Vessa;
using Vessa.Lua;
using Vessa.Tests.Support;

namespace Zephra.Tests.PhoneChat;

/// <summary>The export of a chat as a Lua data file, checked byte for byte and loaded back by Lua.</summary>
public sealed class SectionExportTests : EngineTest
{
    /// <summary>
    /// The end of an export: it closes the table and adds a metatable whose __newindex raises an
    /// error, then returns the table. Its line ends are \r\n while the entries above it use \n, and
    /// the byte comparison depends on that.
    /// </summary>
    private const string Tail = "}\r\n\r\nsetmetatable(tb, {\r\n __newindex = function()\r\n assert(false, \"Mutation to data table is not allowed\")\r\n end\r\n})\r\n\r\nreturn tb";

    /// <summary>
    /// xUnit creates a new instance for each test, so block numbers start at 0 again and no tb is
    /// left over in Lua.
    /// </summary>
    private readonly Section _section = new SceneObject("Phone").AddComponent<Section>();
    private readonly LuaState _lua = new();

    public override void Dispose()
    {
        _lua.Dispose();
        base.Dispose();
    }

    [Fact]
    public void A_small_chat_is_written_byte_for_byte_and_loads_back_as_a_read_only_table()
    {
        var hello = Dialogue("Hello 你好", start: true);
        var pick = Answer("Pick");
        var great = Dialogue("Great");
        var bye = Dialogue("Bye");
        hello.NextBlock = pick;
        // The text of a dialogue block must not turn up in the export; the expected text below has
        // no trace of it.
        hello.Content = "never exported";
        pick.Options[0] = new Option { summary = "Yes", content = "Sure", nextBlock = great };
        // Slot 1 stays empty on purpose: options keep their own index, so the export has [0] and
        // [2] and no [1].
        pick.Options[2] = new Option { summary = "No", content = "Nope", nextBlock = bye };
        great.NextBlock = bye;
        var path = Path.Combine(DataFolder, "Section.lua");
        // The old file is longer than the export, so any x left at the end would show that it was
        // not cut off first.
        File.WriteAllText(path, new string('x', 5000));

        Assert.True(_section.GenerateLuaFile(path));

        // Blocks were created in export order, so keys and block numbers match here. Spacing
        // counts: a dialogue's nextBlockID has two spaces before its number and one after, an
        // option's has a single one before. Bye has no next block and so no such line.
        const string expected = "local tb = \n{"
            + "\n\t[0] = { \n\t\tblockID = 0,\n\t\tblockName = \"Hello 你好\",\n\t\tnextBlockID =  1 \n\t},\n"
            + "\n\t[1] = { \n\t\tblockID = 1,\n\t\tblockName = \"Pick\",\n\t\toptions = {"
            + "\n\t\t\t[0] = {\n\t\t\t\tsummary = \"Yes\" ,\n\t\t\t\tcontent = \"Sure\" ,\n\t\t\t\tnextBlockID = 2\n\t\t\t},"
            + "\n\t\t\t[2] = {\n\t\t\t\tsummary = \"No\" ,\n\t\t\t\tcontent = \"Nope\" ,\n\t\t\t\tnextBlockID = 3\n\t\t\t},"
            + "\n\t\t}\n\t},\n"
            + "\n\t[2] = { \n\t\tblockID = 2,\n\t\tblockName = \"Great\",\n\t\tnextBlockID =  3 \n\t},\n"
            + "\n\t[3] = { \n\t\tblockID = 3,\n\t\tblockName = \"Bye\",\n\t},\n"
            + Tail;
        // GetBytes adds no byte order mark, so a file that began with one would fail.
        Assert.Equal(Encoding.UTF8.GetBytes(expected), File.ReadAllBytes(path));

        Load(File.ReadAllBytes(path));
        Assert.Equal<object?>(["Hello 你好", 1, "Pick", "Yes", "Sure", 2, true, "No", 3, "Bye", true], Ask(
            "tb[0].blockName, tb[0].nextBlockID, tb[1].blockName, tb[1].options[0].summary, tb[1].options[0].content,"
            + " tb[1].options[0].nextBlockID, tb[1].options[1] == nil, tb[1].options[2].summary, tb[1].options[2].nextBlockID,"
            + " tb[3].blockName, tb[3].nextBlockID == nil"));
        // Lua calls __newindex only for keys that are absent; the chat fills 0 to 3, so 4 is a new
        // one.
        var mutation = Assert.Throws<LuaScriptException>(() => _lua.DoString("tb[4] = {}"));
        Assert.Contains("Mutation to data table is not allowed", mutation.LuaMessage);
    }

    [Fact]
    public void Without_a_start_block_nothing_is_written()
    {
        var path = Path.Combine(DataFolder, "Section.lua");
        Assert.False(_section.GenerateLuaFile(path));
        // A block now exists but is not marked as a start, so the export still has nowhere to
        // begin.
        Dialogue("Alone");
        Assert.False(_section.GenerateLuaFile(path));
        Assert.Null(_section.GenerateLuaText());
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void The_later_of_two_start_blocks_leads_the_export()
    {
        var first = Dialogue("First", start: true);
        var second = Dialogue("Second", start: true);
        // The link runs from First to Second only. With Second leading, First cannot be reached
        // and is left out.
        first.NextBlock = second;

        Load(_section.GenerateLuaText()!);

        // Lua's # counts from key 1, so a table holding only key 0 has length 0; adding 1 gives
        // the number of blocks.
        Assert.Equal<object?>(["Second", 1, true], Ask("tb[0].blockName, #tb + 1, tb[0].nextBlockID == nil"));
    }

    [Fact]
    public void A_dialogue_without_a_next_block_and_an_answer_without_options_export_no_links()
    {
        var answer = Answer("Ask", start: true);
        // An option without a next block is dropped, text and all, just like the null slot below.
        // With nothing left, the options are written as {} on one line.
        answer.Options[0] = new Option { summary = "dead end", content = "no next" };
        answer.Options[1] = null;

        Assert.Equal("local tb = \n{\n\t[0] = { \n\t\tblockID = 0,\n\t\tblockName = \"Ask\",\n\t\toptions = {}\n\t},\n" + Tail, _section.GenerateLuaText());

        // Removing the only block frees number 0, which the next block then gets.
        _section.RemoveBlock(answer);
        Dialogue("Say", start: true);
        Assert.Equal("local tb = \n{\n\t[0] = { \n\t\tblockID = 0,\n\t\tblockName = \"Say\",\n\t},\n" + Tail, _section.GenerateLuaText());
    }

    [Fact]
    public void A_block_reached_along_several_paths_is_written_once_at_its_first_place()
    {
        var ask = Answer("Ask", start: true);
        var left = Dialogue("Left");
        var right = Dialogue("Right");
        var meet = Dialogue("Meet");
        ask.Options[0] = new Option { summary = "L", nextBlock = left };
        ask.Options[1] = new Option { summary = "M", nextBlock = meet };
        ask.Options[2] = new Option { summary = "R", nextBlock = right };
        left.NextBlock = meet;
        right.NextBlock = meet;

        Load(_section.GenerateLuaText()!);

        Assert.Equal("Ask Left Meet Right", Names());
        // Meet was created fourth, so its BlockID is 3, although it stands at key 2. Key 3 is
        // Right, whose link also gives 3.
        Assert.Equal<object?>([3, 3, 3], Ask("tb[0].options[1].nextBlockID, tb[1].nextBlockID, tb[3].nextBlockID"));
        Assert.Equal([left, meet, right], ask.NextBlockList);
    }

    [Fact]
    public void A_chat_that_loops_back_ends_with_every_block_written_once()
    {
        var ask = Answer("Again?", start: true);
        var again = Dialogue("Once more");
        var done = Dialogue("Done");
        // There are three loops here: Once more leads back to the answer, the answer's option 1
        // leads to itself, and Done leads to itself. An export that did not remember visited
        // blocks would not end.
        ask.Options[0] = new Option { summary = "yes", nextBlock = again };
        ask.Options[1] = new Option { summary = "self", nextBlock = ask };
        ask.Options[2] = new Option { summary = "no", nextBlock = done };
        again.NextBlock = ask;
        done.NextBlock = done;

        Load(_section.GenerateLuaText()!);

        Assert.Equal("Again? Once more Done", Names());
        // Links to blocks already written are still exported; only the blocks themselves are not
        // repeated.
        Assert.Equal<object?>([0, 0, 2], Ask("tb[0].options[1].nextBlockID, tb[1].nextBlockID, tb[2].nextBlockID"));
    }

    [Fact]
    public void A_link_to_a_removed_block_leads_nowhere_even_when_a_new_block_takes_its_number()
    {
        var ask = Answer("Ask", start: true);
        var gone = Dialogue("Gone");
        var hello = Dialogue("Hello", start: false);
        hello.NextBlock = gone;
        ask.Options[0] = new Option { summary = "to hello", nextBlock = hello };
        ask.Options[1] = new Option { summary = "to gone", nextBlock = gone };
        _section.RemoveBlock(gone);
        _section.RemoveBlock(hello);
        var newcomer = Dialogue("Newcomer");
        // The new block takes the number of the removed one. A link resolved by number would now
        // lead to Newcomer, so it has to be tied to the block itself.
        Assert.Equal(1, newcomer.BlockID);
        hello = Dialogue("Hello again");
        // This link is made after the removal, unlike the one in the answer's option 1; both must
        // lead nowhere.
        hello.NextBlock = gone;
        ask.Options[2] = new Option { summary = "to hello again", nextBlock = hello };

        Load(_section.GenerateLuaText()!);

        Assert.Equal("Ask Hello again", Names());
        // The 2 is the BlockID of Hello again, which stands at key 1. Newcomer has number 1 but no
        // link to it, so it is not exported.
        Assert.Equal<object?>([true, true, 2, true], Ask("tb[0].options[0] == nil, tb[0].options[1] == nil, tb[0].options[2].nextBlockID, tb[1].nextBlockID == nil"));
    }

    [Fact]
    public void Texts_are_escaped_so_that_lua_reads_them_back_unchanged()
    {
        const string name = "say \"hi\" \\ back\nnext line\r\tand a bell\a then 1";
        // The brackets would end a Lua long string, and the quotes a plain one.
        const string summary = "]] ends? \"no\"";
        // Lua reads up to three digits after a backslash. Control character 1 written as \1 before
        // the digit 2 would be read as \12, a line feed, so the escape needs all three digits:
        // \0012. The backslash followed by n must also come back as two characters.
        const string content = "two\nlines and \\n literally \u0001" + "2";
        var ask = Answer(name, start: true);
        var end = Dialogue("end");
        ask.Options[1] = new Option { summary = summary, content = content, nextBlock = end };

        Load(_section.GenerateLuaText()!);

        Assert.Equal<object?>([name, summary, content], Ask("tb[0].blockName, tb[0].options[1].summary, tb[0].options[1].content"));
    }

    [Fact]
    public void The_file_goes_to_its_fixed_place_below_the_working_folder_which_must_exist()
    {
        Dialogue("Only", start: true);
        // The working folder belongs to the whole process, so it is put back in the finally block
        // even when a check fails; later tests would otherwise run in this one's data folder.
        var working = Environment.CurrentDirectory;
        try
        {
            Environment.CurrentDirectory = DataFolder;
            // The export does not create Assets/LuaFile itself; without the folder it throws.
            Assert.Throws<DirectoryNotFoundException>(() => _section.GenerateLuaFile());

            Directory.CreateDirectory(Path.Combine(DataFolder, "Assets", "LuaFile"));
            _section.GenerateLuaFile();
        }
        finally
        {
            Environment.CurrentDirectory = working;
        }
        var written = File.ReadAllBytes(Path.Combine(DataFolder, "Assets", "LuaFile", "Section.lua"));
        Assert.Equal(Encoding.UTF8.GetBytes(_section.GenerateLuaText()!), written);
    }

    private Dialogue Dialogue(string name, bool start = false) => (Dialogue)Add(BlockType.Dialogue, name, start);

    private Answer Answer(string name, bool start = false) => (Answer)Add(BlockType.Answer, name, start);

    /// <summary>
    /// CreateBlock returns the kind of block that the type asks for, which the casts in the two
    /// helpers above rely on.
    /// </summary>
    private Block Add(BlockType type, string name, bool start)
    {
        var block = _section.CreateBlock(type, Vector2.Zero);
        block.BlockName = name;
        block.SectionStart = start ? 1 : 0;
        return block;
    }

    private void Load(string text) => Load(Encoding.UTF8.GetBytes(text));

    private void Load(byte[] chunk)
    {
        // The chunk declares tb as a local, out of reach for later chunks. Its single return value
        // is therefore stored as a global of the same name.
        var table = Assert.Single(_lua.DoString(chunk, "Section.lua"));
        _lua.SetGlobal("tb", table);
    }

    /// <summary>
    /// Gives one array entry for each expression in the comma-separated list, in the same order.
    /// </summary>
    private object?[] Ask(string expressions) => _lua.DoString("return " + expressions);

    /// <summary>The exported blocks' names in order, from position 0 up.</summary>
    private string Names() => (string)_lua.DoString("local n = {} for i = 0, #tb do n[#n + 1] = tb[i].blockName end return table.concat(n, ' ')")[0]!;
}
