/*
 * Selects what Section.BlockFactory builds; Count gives a plain Block.
 */
namespace PhoneEditor;

public enum BlockType
{
    Dialogue = 0,
    Answer = 1,
    Count = 2,
}
