/*
 * Holds one message and one link, which Section follows when it walks the chat for export.
 * GetNextBlocks and Serialize both test the link with Leads, so a block removed from the section
 * is neither walked to nor written.
 */
using System.Globalization;

namespace PhoneEditor;

/// <summary>A message of the chat, leading on to one next block.</summary>
public class Dialogue : Block
{
    private string content = "";
    private Block? nextBlock;

    /// <summary>The message; the export leaves it out.</summary>
    public string Content
    {
        get => content;
        set => content = value;
    }

    public Block? NextBlock
    {
        get => nextBlock;
        set => nextBlock = value;
    }

    public override void GetNextBlocks(ref List<Block> blockList)
    {
        ClearNextBlocks();
        if (Leads(nextBlock))
            AddNextBlock(nextBlock!, blockList);
    }

    public override string Serialize()
    {
        var text = " \n\t\tblockID = " + BlockID.ToString(CultureInfo.InvariantCulture) + ",\n\t\tblockName = " + LuaString.Quote(BlockName) + ",\n";
        // Without a live link the Lua table has no nextBlockID field at all.
        if (Leads(nextBlock))
            text += "\t\tnextBlockID =  " + nextBlock!.BlockID.ToString(CultureInfo.InvariantCulture) + " \n";
        return text;
    }
}
