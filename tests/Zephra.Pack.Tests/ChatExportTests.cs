/*
 * Checks the JSON form of phone chats along two routes that must give the same Lua text: the
 * "chat" command, run in-process, and a whole pack that turns each chat into an encrypted script
 * module. Both start from a chat written to disk and compare the result with one expected export.
 * The fault tests look for the message and for the absence of any output. xunit builds a new
 * instance per test, so the temporary folders belong to one test. The working folder that one test
 * changes is shared by the process, which relies on the assembly running its tests one at a time.
 */
using System.IO.Compression;
using System.Text;
using PhoneEditor;
using Vessa;
using Vessa.Lua;
using ZephraEngine;

namespace Zephra.Pack.Tests;

/// <summary>Phone chats written as JSON: the "chat" command, its faults, and chats packed as script modules.</summary>
public sealed class ChatExportTests : IDisposable
{
    /// <summary>
    /// The comment and the trailing commas are part of the test, since the reader must accept them.
    /// Links go by name, trimmed and without regard to case: "pick" finds "Pick", and "hi" finds "
    /// Hi ".
    /// </summary>
    private const string Chat = """
        // A dialogue that leads to an answer whose second option loops back.
        {
          "sectionName": "Mia",
          "blocks": [
            {"type": "Dialogue", "name": " Hi ", "start": true, "content": "not exported", "next": "pick", "position": [10, 20]},
            {"type": "Answer", "name": "Pick", "options": [
              {"summary": "On", "content": "Go \"on\"", "next": "Bye"},
              {"summary": "Again", "next": "hi"},
            ]},
            {"type": "Dialogue", "name": "Bye"},
          ],
        }
        """;

    /// <summary>
    /// The export of Chat, with blocks numbered from 0 in list order: Hi is 0, Pick 1, Bye 2, so
    /// the option "Again" gets nextBlockID 0. An option without content gets an empty string, while
    /// a dialogue without "next" gets no nextBlockID line. The blocks end their lines with \n and
    /// the closing part with \r\n; the test compares bytes, so neither may be normalised.
    /// </summary>
    private const string Exported = "local tb = \n{"
        + "\n\t[0] = { \n\t\tblockID = 0,\n\t\tblockName = \"Hi\",\n\t\tnextBlockID =  1 \n\t},\n"
        + "\n\t[1] = { \n\t\tblockID = 1,\n\t\tblockName = \"Pick\",\n\t\toptions = {"
        + "\n\t\t\t[0] = {\n\t\t\t\tsummary = \"On\" ,\n\t\t\t\tcontent = \"Go \\\"on\\\"\" ,\n\t\t\t\tnextBlockID = 2\n\t\t\t},"
        + "\n\t\t\t[1] = {\n\t\t\t\tsummary = \"Again\" ,\n\t\t\t\tcontent = \"\" ,\n\t\t\t\tnextBlockID = 0\n\t\t\t},"
        + "\n\t\t}\n\t},\n"
        + "\n\t[2] = { \n\t\tblockID = 2,\n\t\tblockName = \"Bye\",\n\t},\n"
        + "}\r\n\r\nsetmetatable(tb, {\r\n __newindex = function()\r\n assert(false, \"Mutation to data table is not allowed\")\r\n end\r\n})\r\n\r\nreturn tb";

    private readonly string _work = Directory.CreateTempSubdirectory("zephra-pack-chat-").FullName;

    /// <summary>
    /// Source folders handed out by Copy, kept so that Dispose can delete them along with _work.
    /// </summary>
    private readonly List<string> _copies = [];

    public void Dispose()
    {
        foreach (var folder in _copies.Append(_work))
            Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_chat_command_writes_the_export_byte_for_byte()
    {
        // The chat goes through the real argument parser first, so the test covers the option's
        // name as well as the writing.
        var chat = Write("mia.json", Chat);
        var target = Path.Combine(_work, "Section.lua");

        var command = Assert.IsType<ChatExport>(PackCommandLine.Parse(["chat", chat, "--out", target], out _));
        var (code, output, error) = Run(command);

        Assert.True(code == Packer.Succeeded, error);
        Assert.Contains("3 blocks", output);
        // Comparing bytes also catches a byte order mark, which reading the file as text would
        // strip unnoticed.
        Assert.Equal(Encoding.UTF8.GetBytes(Exported), File.ReadAllBytes(target));
        // The export drops the position and a dialogue's content, so these are checked on the
        // parsed section instead: [10, 20] becomes the corner of a rectangle of zero size.
        var section = ChatJson.ReadFile(chat, chat);
        Assert.Equal(("Mia", new Rect(10, 20, 0, 0), "not exported"), (section.sectionName, section.BlockList[0].NodeRect, ((Dialogue)section.BlockList[0]).Content));
    }

    [Fact]
    public void Without_out_the_command_writes_where_the_chat_editor_does_below_the_working_folder()
    {
        var chat = Write("mia.json", Chat);
        var command = Assert.IsType<ChatExport>(PackCommandLine.Parse(["chat", chat], out _));
        var working = Environment.CurrentDirectory;
        try
        {
            // The command was parsed before this change, so its default target must be resolved
            // against the working folder when it runs. The first run fails because the target
            // folder is missing and isn't created; the same command object then succeeds once the
            // folder exists.
            Environment.CurrentDirectory = _work;
            var (code, _, error) = Run(command);
            Assert.Equal(Packer.Failed, code);
            Assert.Contains("the folder of Assets/LuaFile/Section.lua doesn't exist", error);

            Directory.CreateDirectory(Path.Combine(_work, "Assets", "LuaFile"));
            Assert.Equal(Packer.Succeeded, Run(command).Code);
        }
        finally
        {
            // Restored even when an assertion fails, because later tests share the setting and
            // Windows won't delete a folder that is a process's working folder.
            Environment.CurrentDirectory = working;
        }
        Assert.Equal(Exported, File.ReadAllText(Path.Combine(_work, "Assets", "LuaFile", "Section.lua")));
    }

    /// <summary>
    /// Some rows lack a start block too, yet the message they name must still appear. Names are
    /// compared after trimming and without case, so " hI " clashes with "Hi", and "  " clashes with
    /// "". Null options use up slots: four of them exceed the limit of three.
    /// </summary>
    [Theory]
    [InlineData("{\"blocks\": [", "not valid JSON")]
    [InlineData("[]", "expected a JSON object")]
    [InlineData("{\"blocks\": {}}", "\"blocks\" must be a list")]
    [InlineData("{\"blocks\": [], \"title\": \"x\"}", "the chat: unknown key 'title'")]
    [InlineData("{\"blocks\": [{\"type\": \"Choice\", \"name\": \"a\"}]}", "block 0: \"type\" is 'Choice'")]
    [InlineData("{\"blocks\": [{\"type\": \"Answer\", \"name\": \"a\", \"next\": \"a\"}]}", "block 0 (Answer): unknown key 'next'")]
    [InlineData("{\"blocks\": [{\"type\": \"Dialogue\", \"name\": \"Hi\"}, {\"type\": \"Dialogue\", \"name\": \" hI \"}]}", "block 1: the name 'hI' is taken by block 0")]
    [InlineData("{\"blocks\": [{\"type\": \"Dialogue\", \"name\": \"\"}, {\"type\": \"Dialogue\", \"name\": \"  \"}]}", "block 1: the name '' is taken by block 0")]
    [InlineData("{\"blocks\": [{\"type\": \"Dialogue\", \"name\": \"a\", \"start\": true, \"next\": \"b\"}]}", "block 0 'a': \"next\" names 'b', which is no block of the chat")]
    [InlineData("{\"blocks\": [{\"type\": \"Dialogue\", \"name\": \"a\", \"next\": 1}]}", "\"next\" must be the name of a block")]
    [InlineData("{\"blocks\": [{\"type\": \"Answer\", \"name\": \"a\", \"options\": [null, null, null, null]}]}", "at most 3 slots")]
    [InlineData("{\"blocks\": [{\"type\": \"Answer\", \"name\": \"a\", \"options\": [\"yes\"]}]}", "block 0 'a', option 0 must be a JSON object")]
    [InlineData("{\"blocks\": [{\"type\": \"Answer\", \"name\": \"a\", \"options\": [{\"label\": \"x\"}]}]}", "option 0: unknown key 'label'")]
    [InlineData("{\"blocks\": [{\"type\": \"Dialogue\", \"name\": \"a\", \"start\": \"yes\"}]}", "\"start\" must be true or false")]
    [InlineData("{\"blocks\": [{\"type\": \"Dialogue\", \"name\": \"a\"}]}", "no block is marked \"start\"")]
    public void A_faulty_chat_is_named_with_its_fault_and_nothing_is_written(string json, string fault)
    {
        var chat = Write("bad.json", json);
        var target = Path.Combine(_work, "out.lua");

        var (code, _, error) = Run(new ChatExport(chat, target));

        Assert.Equal(Packer.Failed, code);
        Assert.Contains(chat + ": ", error);
        Assert.Contains(fault, error);
        // A chat must be checked in full before its target is opened, or a faulty one would leave
        // an empty or partial script behind.
        Assert.False(File.Exists(target));
    }

    [Fact]
    public void The_chat_command_needs_its_file()
    {
        // A null result means there is nothing to run; the out text then holds the message to
        // show, for a missing file as well as for --help.
        Assert.Null(PackCommandLine.Parse(["chat"], out var message));
        Assert.Contains("chat.json", message);
        Assert.Null(PackCommandLine.Parse(["chat", "--help"], out var usage));
        Assert.Contains("--out", usage);
        Assert.Contains("Section.lua", usage);
    }

    [Fact]
    public void A_packed_chat_is_a_script_module_that_lua_runs_as_the_export()
    {
        var source = Copy();
        // The subfolder shows up in the result twice: chats/Story/Mia.json becomes the key
        // Assets/LuaBundleAssets/Chats/Story/Mia.lua.bytes and lands in chats_story.bundle. The
        // text file beside it is only named in the output and doesn't fail the pack.
        Write(Path.Combine(source, "chats", "Story", "Mia.json"), Chat);
        Write(Path.Combine(source, "chats", "notes.txt"), "not a chat");
        var package = Path.Combine(_work, "package");

        var (code, output, error) = Fixture.Pack(source, package);

        Assert.True(code == Packer.Succeeded, error);
        Assert.Contains("chats: 1 exported as script modules Chats.*", output);
        Assert.Contains("chats/notes.txt", output);
        var bytes = Xxtea.Decrypt(ReadPacked(package, "Assets/LuaBundleAssets/Chats/Story/Mia.lua.bytes", "chats_story.bundle"), Fixture.PassPhrase);
        Assert.Equal(Encoding.UTF8.GetBytes(Exported), bytes);
        using var lua = new LuaState();
        // The module returns its table as a single value, which is made global so that the next
        // chunk can index it. The final 0 is the answer "Again" leading back to block 0.
        lua.SetGlobal("tb", Assert.Single(lua.DoString(bytes!, "Chats/Story/Mia.lua")));
        Assert.Equal<object?>(["Hi", "Go \"on\"", 0], lua.DoString("return tb[0].blockName, tb[1].options[0].content, tb[1].options[1].nextBlockID"));
    }

    [Fact]
    public void A_faulty_chat_fails_the_pack_and_a_chat_may_not_take_a_script_s_module_name()
    {
        // Two separate faults in one source: Main.json has no start block, and Util.json maps to
        // the same key as lua/Chats/Util.lua. Both must be reported by a single run, so the pack
        // can't stop at the first.
        var source = Copy();
        Write(Path.Combine(source, "chats", "Main.json"), "{\"blocks\": [{\"type\": \"Dialogue\", \"name\": \"a\"}]}");
        Write(Path.Combine(source, "lua", "Chats", "Util.lua"), "return {}");
        Write(Path.Combine(source, "chats", "Util.json"), Chat);
        var package = Path.Combine(_work, "package");

        var (code, _, error) = Fixture.Pack(source, package);

        Assert.Equal(Packer.Failed, code);
        Assert.Contains("chats/Main.json: no block is marked \"start\"", error);
        Assert.Contains("chats/Util.json: duplicate key 'Assets/LuaBundleAssets/Chats/Util.lua.bytes': lua/Chats/Util.lua has it too.", error);
        Assert.False(Directory.Exists(package));
    }

    [Fact]
    public void The_chats_folder_cant_be_an_asset_folder()
    {
        var source = Copy();
        // The folder exists, so the failure can't come from a missing asset folder, only from the
        // name being reserved.
        Directory.CreateDirectory(Path.Combine(source, "chats"));
        File.WriteAllText(Path.Combine(source, "pack.json"), "{\"assets\": {\"chats\": \"Assets/Chats\"}}");

        var (code, _, error) = Fixture.Pack(source, Path.Combine(_work, "package"));

        Assert.Equal(Packer.Failed, code);
        Assert.Contains("'chats' holds the phone chats, not assets", error);
    }

    private string Copy()
    {
        var source = Fixture.Copy();
        _copies.Add(source);
        return source;
    }

    private string Write(string name, string text)
    {
        // Path.Combine returns a rooted second path unchanged, so a bare name lands in _work while
        // a full path goes to a source copy.
        var path = Path.Combine(_work, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Captures both writers, so that a test can check the exit code together with what was said.
    /// </summary>
    private static (int Code, string Output, string Error) Run(IPackCommand command)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = command.Run(output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Looks the key up in the catalogue, checks that it names the expected bundle, then reads the
    /// zip entry of the same name from that bundle. The bytes come back still encrypted; the caller
    /// decrypts them.
    /// </summary>
    private static byte[] ReadPacked(string package, string key, string bundle)
    {
        var catalog = AssetCatalog.Parse(File.ReadAllBytes(Path.Combine(package, AssetSystem.RuntimeFolderName, AssetCatalog.FileName)));
        Assert.True(catalog.TryGet(key, out var entry), key + " is not in the catalogue");
        Assert.Equal(bundle, entry.Bundle);
        using var zip = ZipFile.OpenRead(Path.Combine(package, AssetSystem.RuntimeFolderName, entry.Bundle));
        using var stream = zip.GetEntry(key)!.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
