/*
 * Checks how a chat Section names and numbers its blocks and which block it starts from. xUnit
 * builds the class anew for each case, so _section is empty at the start of every test. The tests
 * make blocks through CreateBlock, alter or remove them, then read the outcome from BlockList,
 * NextBlockID, GetUniqueBlockKey and StartBlock.
 */
using System.Numerics;
using PhoneEditor;
using Vessa;
using Vessa.Tests.Support;

namespace Zephra.Tests.PhoneChat;

/// <summary>Naming, numbering and the start block of a chat section.</summary>
public sealed class SectionTests : EngineTest
{
    private readonly Section _section = new SceneObject("Phone").AddComponent<Section>();

    [Fact]
    public void New_blocks_get_the_default_name_made_unique_the_next_number_and_their_place()
    {
        Assert.Equal(0, _section.NextBlockID());

        var first = _section.CreateBlock(BlockType.Dialogue, new Vector2(40, 80));
        var second = _section.CreateBlock(BlockType.Answer, Vector2.Zero);
        var third = _section.CreateBlock(BlockType.Count, Vector2.Zero);

        Assert.Equal(["New Block", "New Block1", "New Block2"], _section.BlockList.Select(b => b.BlockName));
        Assert.Equal([0, 1, 2], _section.BlockList.Select(b => b.BlockID));
        Assert.IsType<Dialogue>(first);
        Assert.IsType<Answer>(second);
        Assert.Equal(typeof(Block), third.GetType());
        Assert.All(_section.BlockList, b => Assert.Same(_section, b.Section));
        Assert.Equal(new Rect(40, 80, 0, 0), first.NodeRect);
        // A Dialogue built directly is 120 by 30, while the created one above is 0 by 0, so
        // CreateBlock replaces the whole rect and not just its position.
        Assert.Equal(new Rect(0, 0, 120, 30), new Dialogue().NodeRect);
        Assert.Equal(Color.White, first.NodeColor);
    }

    [Fact]
    public void A_removed_number_comes_back_only_when_it_was_the_largest()
    {
        var blocks = Enumerable.Range(0, 3).Select(_ => _section.CreateBlock(BlockType.Dialogue, Vector2.Zero)).ToList();

        _section.RemoveBlock(blocks[1]);
        // Blocks 0 and 2 are left, so the next number is the largest plus one, 3, and the gap at 1
        // stays open. Without 2 it falls to 1, and an empty section starts again at 0.
        Assert.Equal(3, _section.NextBlockID());
        _section.RemoveBlock(blocks[2]);
        Assert.Equal(1, _section.NextBlockID());
        _section.RemoveBlock(blocks[0]);
        Assert.Equal(0, _section.NextBlockID());
    }

    /// <summary>
    /// In the last case X clashes and becomes X1, passes X2, then meets X1 and becomes X2; the next
    /// pass meets X2 and ends at X3. A blank name turns into "Block Name" before the clash check,
    /// so it can be numbered too.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "  Chat  ", "Chat")]
    [InlineData(new string[0], " \t ", "Block Name")]
    [InlineData(new[] { "Block Name" }, "   ", "Block Name1")]
    [InlineData(new[] { "New Block" }, "new block", "new block1")]
    [InlineData(new[] { "New Block", "New Block1" }, "New Block", "New Block2")]
    // A clash renames the candidate mid-pass; later blocks meet the new candidate, then the pass starts over.
    [InlineData(new[] { "X1", "X2", "X" }, "X", "X3")]
    [InlineData(new[] { "X", "X2", "X1" }, "X", "X3")]
    public void Unique_names_are_trimmed_and_numbered_past_every_clash_without_case(string[] existing, string name, string expected)
    {
        foreach (var taken in existing)
            _section.CreateBlock(BlockType.Dialogue, Vector2.Zero).BlockName = taken;

        Assert.Equal(expected, _section.GetUniqueBlockKey(name, null));
    }

    [Fact]
    public void The_ignored_block_keeps_its_own_name()
    {
        var block = _section.CreateBlock(BlockType.Dialogue, Vector2.Zero);
        block.BlockName = "Hello";

        Assert.Equal("hello", _section.GetUniqueBlockKey(" hello ", block));
        Assert.Equal("hello1", _section.GetUniqueBlockKey("hello", null));
    }

    [Fact]
    public void The_last_flagged_block_starts_the_chat_and_setting_a_start_clears_the_others()
    {
        var blocks = Enumerable.Range(0, 3).Select(_ => _section.CreateBlock(BlockType.Dialogue, Vector2.Zero)).ToList();
        Assert.Null(_section.StartBlock);

        blocks[0].SectionStart = 1;
        blocks[2].SectionStart = 7;
        Assert.Same(blocks[2], _section.StartBlock);

        // Block 2 still holds 7 here and would win as the last flagged block, so block 0 can only
        // come first once the call below has zeroed the rest.
        blocks[0].SectionStart = 1;
        _section.SetStartStateToBlock(blocks[0]);
        Assert.Equal([1, 0, 0], blocks.Select(b => b.SectionStart));
    }
}
