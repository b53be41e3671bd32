using System.Globalization;
using System.Text;

namespace PhoneEditor;

/// <summary>A choice of up to three replies, each leading to its own next block.</summary>
public class Answer : Block
{
    public const int OptionSlots = 3;

    private readonly Option?[] options = new Option?[OptionSlots];

    /// <summary>The three option slots; an empty slot is null.</summary>
    public Option?[] Options => options;

    public override void GetNextBlocks(ref List<Block> blockList)
    {
        ClearNextBlocks();
        foreach (var option in options)
        {
            if (option is not null && Leads(option.nextBlock))
                AddNextBlock(option.nextBlock!, blockList);
        }
    }

    /// <summary>Only options that lead somewhere are written, each under its slot number.</summary>
    public override string Serialize()
    {
        var text = new StringBuilder();
        for (var i = 0; i < options.Length; i++)
        {
            if (options[i] is not { } option || !Leads(option.nextBlock))
                continue;
            text.Append("\n\t\t\t[").Append(i.ToString(CultureInfo.InvariantCulture)).Append("] = {\n\t\t\t\tsummary = ")
                .Append(LuaString.Quote(option.summary)).Append(" ,\n\t\t\t\tcontent = ")
                .Append(LuaString.Quote(option.content)).Append(" ,\n\t\t\t\tnextBlockID = ")
                .Append(option.nextBlock!.BlockID.ToString(CultureInfo.InvariantCulture)).Append("\n\t\t\t},");
        }
        if (text.Length > 0)
            text.Append("\n\t\t");
        return " \n\t\tblockID = " + BlockID.ToString(CultureInfo.InvariantCulture) + ",\n\t\tblockName = " + LuaString.Quote(BlockName)
            + ",\n\t\toptions = {" + text + "}\n";
    }
}
