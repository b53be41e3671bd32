using PhoneEditor;

namespace Zephra.Pack;

/// <summary>
/// The "chat" command: exports one chat written as JSON to a Lua data file, by default where the chat
/// editor writes it ("Assets/LuaFile/Section.lua" below the working folder). The file's folder must exist.
/// </summary>
public sealed record ChatExport(string Chat, string? Output = null) : IPackCommand
{
    public int Run(TextWriter output, TextWriter error)
    {
        var target = Output ?? Section.LuaFilePath;
        try
        {
            var section = ChatJson.ReadFile(Chat, Chat);
            if (!section.GenerateLuaFile(target))
                throw new PackException($"{Chat}: no block is marked \"start\", so the chat exports nothing; {target} was not written.");
            output.WriteLine($"Exported {Chat} ({section.BlockList.Count} blocks) to {target}");
            return Packer.Succeeded;
        }
        catch (PackException e)
        {
            error.WriteLine("error: " + e.Message);
        }
        catch (DirectoryNotFoundException)
        {
            error.WriteLine($"error: the folder of {target} doesn't exist.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"error: {target} can't be written: {e.Message}");
        }
        return Packer.Failed;
    }
}
