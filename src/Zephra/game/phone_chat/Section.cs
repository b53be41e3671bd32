using System.Globalization;
using System.Numerics;
using System.Text;
using Vessa;

namespace PhoneEditor;

/// <summary>
/// One phone chat: its blocks, which one starts it, and the editor's view of its canvas. It names and
/// numbers new blocks and exports the chat, from its start block, as a read-only Lua data table.
/// </summary>
public class Section : Component
{
    public const string BlockDefaultName = "Block Name";

    /// <summary>Where <see cref="GenerateLuaFile()"/> writes, relative to the working folder.</summary>
    public const string LuaFilePath = "Assets/LuaFile/Section.lua";

    private const string ExportHead = "local tb = \n{";
    private const string ExportTail = "}\r\n\r\nsetmetatable(tb, {\r\n __newindex = function()\r\n assert(false, \"Mutation to data table is not allowed\")\r\n end\r\n})\r\n\r\nreturn tb";
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    public string sectionName = "";

    private readonly List<Block> blockList = [];
    private float zoom = 1f;
    private Vector2 scrollPos;
    private Block? selectedBlock;

    public List<Block> BlockList => blockList;

    public float Zoom
    {
        get => zoom;
        set => zoom = value;
    }

    public Vector2 ScrollPos
    {
        get => scrollPos;
        set => scrollPos = value;
    }

    public Block? SelectedBlock
    {
        get => selectedBlock;
        set => selectedBlock = value;
    }

    /// <summary>Makes a block at <paramref name="position"/> on the canvas, with a name no other block has and the next free number.</summary>
    public Block CreateBlock(BlockType blockType, Vector2 position)
    {
        var block = CreateBlockComponent(blockType);
        block.NodeRect = new Rect(position.X, position.Y, 0, 0);
        block.BlockName = GetUniqueBlockKey(block.BlockName, block);
        block.BlockID = NextBlockID();
        blockList.Add(block);
        return block;
    }

    public virtual Block CreateBlockComponent(BlockType blockType)
    {
        var block = BlockFactory(blockType);
        block.Section = this;
        return block;
    }

    public static Block BlockFactory(BlockType blockType) => blockType switch
    {
        BlockType.Answer => new Answer(),
        BlockType.Dialogue => new Dialogue(),
        _ => new Block(),
    };

    /// <summary>Takes the block out of the chat; links to it from other blocks stay but lead nowhere.</summary>
    public void RemoveBlock(Block deleteBlock) => blockList.Remove(deleteBlock);

    /// <summary>
    /// <paramref name="name"/> without surrounding blanks ("Block Name" when nothing is left), followed by
    /// the first number that no other block's name (compared without case) takes.
    /// </summary>
    public virtual string GetUniqueBlockKey(string name, Block? ignoreBlock)
    {
        var baseKey = (name ?? "").Trim();
        if (baseKey.Length == 0)
            baseKey = BlockDefaultName;
        var candidate = baseKey;
        var n = 0;
        bool clashed;
        do
        {
            clashed = false;
            foreach (var block in blockList)
            {
                if (block == ignoreBlock || !string.Equals(block.BlockName, candidate, StringComparison.OrdinalIgnoreCase))
                    continue;
                n++;
                candidate = baseKey + n.ToString(CultureInfo.InvariantCulture);
                clashed = true;
            }
        }
        while (clashed);
        return candidate;
    }

    /// <summary>One more than the largest number in the chat; 0 for an empty chat.</summary>
    public virtual int NextBlockID()
    {
        var largest = -1;
        foreach (var block in blockList)
            largest = Math.Max(largest, block.BlockID);
        return largest + 1;
    }

    /// <summary>Clears the start flag of every block but <paramref name="startBlock"/>; the caller sets that one's.</summary>
    public void SetStartStateToBlock(Block? startBlock)
    {
        foreach (var block in blockList)
        {
            if (block != startBlock)
                block.SectionStart = 0;
        }
    }

    /// <summary>The start block: the last one flagged, or null.</summary>
    public Block? StartBlock => blockList.LastOrDefault(b => b.SectionStart != 0);

    /// <summary>Writes the export to <see cref="LuaFilePath"/> below the working folder; without a start block nothing is written.</summary>
    public void GenerateLuaFile() => GenerateLuaFile(LuaFilePath);

    /// <summary>
    /// Writes the export to <paramref name="path"/>, replacing it; false (and nothing written) without a
    /// start block. A missing folder or a locked file throws.
    /// </summary>
    public bool GenerateLuaFile(string path)
    {
        var text = GenerateLuaText();
        if (text is null)
            return false;
        File.WriteAllText(path, text, Utf8);
        return true;
    }

    /// <summary>
    /// The export: every block reachable from the start block, breadth first, each written once, at the
    /// first place the walk reaches it (so a cycle ends and shared blocks aren't repeated). Null without a
    /// start block.
    /// </summary>
    public string? GenerateLuaText()
    {
        if (StartBlock is not { } start)
            return null;
        var text = new StringBuilder(ExportHead);
        var queue = new Queue<Block>();
        var seen = new HashSet<Block> { start };
        var next = new List<Block>();
        queue.Enqueue(start);
        for (var position = 0; queue.Count > 0; position++)
        {
            var block = queue.Dequeue();
            text.Append("\n\t[").Append(position.ToString(CultureInfo.InvariantCulture)).Append("] = {").Append(block.Serialize()).Append("\t},\n");
            next.Clear();
            block.GetNextBlocks(ref next);
            foreach (var b in next)
            {
                if (seen.Add(b))
                    queue.Enqueue(b);
            }
        }
        return text.Append(ExportTail).ToString();
    }

    /// <summary>Whether <paramref name="block"/> is still one of this chat's blocks.</summary>
    internal bool Holds(Block block) => blockList.Contains(block);
}
