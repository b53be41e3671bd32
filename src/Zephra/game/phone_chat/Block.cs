namespace PhoneEditor;

/// <summary>One step of a chat: a numbered, named block of a section that leads on to other blocks.</summary>
public class Block : Node
{
    public const string DefaultName = "New Block";

    private string blockName = DefaultName;
    private int blockID = -1;
    private int sectionStart;
    private Section? section;
    private readonly List<Block> nextBlockList = [];

    public string BlockName
    {
        get => blockName;
        set => blockName = value;
    }

    /// <summary>The block's number in its section.</summary>
    public int BlockID
    {
        get => blockID;
        set => blockID = value;
    }

    /// <summary>Non-zero on the section's start block.</summary>
    public int SectionStart
    {
        get => sectionStart;
        set => sectionStart = value;
    }

    public Section? Section
    {
        get => section;
        set => section = value;
    }

    /// <summary>The blocks this one leads to, as the last <see cref="GetNextBlocks"/> found them.</summary>
    public IReadOnlyList<Block> NextBlockList => nextBlockList;

    /// <summary>Appends the blocks this one leads to onto <paramref name="blockList"/> and refreshes <see cref="NextBlockList"/>.</summary>
    public virtual void GetNextBlocks(ref List<Block> blockList)
    {
    }

    public virtual void Execute()
    {
    }

    /// <summary>The block's fields as the body of a Lua table.</summary>
    public virtual string Serialize() => "";

    /// <summary>
    /// Whether a link still leads somewhere. A block removed from the section (or one of another section) is
    /// no next block any more: its number may already belong to a newer block. A block outside any section
    /// has nothing to check its links against.
    /// </summary>
    protected bool Leads(Block? next) =>
        next is not null && (section is null || (next.section == section && section.Holds(next)));

    /// <summary>Starts a refresh of <see cref="NextBlockList"/>.</summary>
    protected void ClearNextBlocks() => nextBlockList.Clear();

    /// <summary>Records <paramref name="next"/> as a next block, on <paramref name="blockList"/> too.</summary>
    protected void AddNextBlock(Block next, List<Block> blockList)
    {
        blockList.Add(next);
        nextBlockList.Add(next);
    }
}
