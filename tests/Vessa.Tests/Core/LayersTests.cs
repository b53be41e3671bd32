/*
 * Tests the two-way lookup between layer names and numbers, both as built in and after Define. The
 * table is static, so Dispose restores the defaults after each test; otherwise "Cars" would remain
 * for later ones.
 */
namespace Vessa.Tests.Core;

public sealed class LayersTests : IDisposable
{
    public void Dispose() => Layers.ResetToDefaults();

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("character", 8)]
    [InlineData("character1", 9)]
    public void The_built_in_layers_have_their_names(string name, int layer)
    {
        Assert.Equal(layer, Layers.NameToLayer(name));
        Assert.Equal(name, Layers.LayerToName(layer));
    }

    [Fact]
    public void Unknown_names_and_unnamed_or_out_of_range_layers_give_nothing()
    {
        // Names are case-sensitive: "UI" is layer 5, but "ui" is unknown.
        Assert.Equal(-1, Layers.NameToLayer("ui"));
        Assert.Equal(-1, Layers.NameToLayer(""));
        Assert.Equal("", Layers.LayerToName(3));
        Assert.Equal("", Layers.LayerToName(-1));
        Assert.Equal("", Layers.LayerToName(Layers.Count));
    }

    [Fact]
    public void A_defined_name_belongs_to_one_layer_only()
    {
        Layers.Define("Cars", 12);
        // Defining the name again moves it, which leaves layer 12 unnamed.
        Layers.Define("Cars", 13);

        Assert.Equal(13, Layers.NameToLayer("Cars"));
        Assert.Equal("", Layers.LayerToName(12));
        // 32 + 8192 = 8224; the unknown name adds no bit and raises no error.
        Assert.Equal((1 << 5) | (1 << 13), Layers.GetMask("UI", "Cars", "Nope"));
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define("Far", Layers.Count));
    }
}
