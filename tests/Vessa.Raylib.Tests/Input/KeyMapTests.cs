/*
 * Guards the table KeyMap.Pairs that ties engine keys to Raylib keys. The first test checks that
 * it is complete and one to one, the second that both sides of a pair have the same name, so a new
 * engine key needs a pair here before the tests pass.
 */
using Raylib_cs;

namespace Vessa.Raylib.Tests;

public class KeyMapTests
{
    [Fact]
    public void Every_engine_key_is_mapped_once_and_to_its_own_raylib_key()
    {
        var engineKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToHashSet();
        var mapped = KeyMap.Pairs.Select(p => p.Key).ToList();

        Assert.Equal(mapped.Count, mapped.Distinct().Count());
        // Lists the engine keys that have no pair, so a failure names them.
        Assert.Empty(engineKeys.Except(mapped));
        Assert.DoesNotContain(Key.None, mapped);
        Assert.Equal(KeyMap.Pairs.Count, KeyMap.Pairs.Select(p => p.RaylibKey).Distinct().Count());
        Assert.DoesNotContain(KeyboardKey.Null, KeyMap.Pairs.Select(p => p.RaylibKey));
    }

    [Fact]
    public void Each_pair_names_the_same_key()
    {
        // Raylib spells the digit keys out; every other name is shared.
        string[] digits = ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine"];
        foreach (var (key, raylibKey) in KeyMap.Pairs)
        {
            var name = key.ToString();
            // The pattern takes names of exactly two characters: D7 becomes digits[7], "Seven",
            // while longer names that begin with D stay as they are.
            var expected = name is ['D', >= '0' and <= '9'] ? digits[name[1] - '0'] : name;
            Assert.True(expected == raylibKey.ToString(), $"{key} is mapped to {raylibKey}");
        }
    }
}
