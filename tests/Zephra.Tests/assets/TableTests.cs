/*
 * Checks Utilities.GetTable, which turns a table's file name into its bytes within the call and
 * keeps no reference to the asset afterwards. A name it can't resolve gives an empty array instead
 * of an exception.
 */
using Vessa;

namespace ZephraEngine.Tests.Assets;

public sealed class TableTests : AssetsTest
{
    public TableTests() => StartAssets();

    [Fact]
    public void A_table_is_read_at_once_and_not_held_afterwards()
    {
        var bytes = Utilities.GetTable("items.json");

        Assert.Equal(File.ReadAllBytes(Path.Combine(PackedFixture.Source, "data", "items.json")), bytes);
        Assert.Equal(0, HeldReferences(PackedFixture.Items));
        // The first read gave its reference back, so this one shows that the table can be loaded
        // afresh.
        Assert.Equal(bytes, Utilities.GetTable("items.json"));
    }

    [Fact]
    public void A_table_that_is_missing_or_not_a_table_reads_as_no_bytes()
    {
        Assert.Empty(Utilities.GetTable("nothing.json"));
        Assert.Empty(Utilities.GetTable(""));
        Settle(3);
        Assert.Empty(AssetSystem.Operations);
    }

    [Fact]
    public void The_caller_can_not_change_the_table_for_others()
    {
        var held = AssetSystem.LoadAssetAsync<TextAsset>(PackedFixture.Items);
        var bytes = Utilities.GetTable("items.json");
        // XOR with 0xFF flips all eight bits, so the byte is certain to differ from the one in the
        // held asset if GetTable handed out a copy.
        bytes[0] ^= 0xFF;

        Assert.NotEqual(bytes[0], held.Result!.Bytes[0]);
        Assert.Equal(1, HeldReferences(PackedFixture.Items));
    }
}
