using System.Numerics;

namespace Vessa.Raylib.Tests;

public class YFlipTests
{
    public static TheoryData<Rect, Rect> Rects => new()
    {
        // Engine rect (bottom-left, y up) on a 960-high screen -> Raylib rect (top-left, y down).
        { new Rect(0, 0, 540, 960), new Rect(0, 0, 540, 960) },
        { new Rect(10, 0, 100, 40), new Rect(10, 920, 100, 40) },
        { new Rect(10, 920, 100, 40), new Rect(10, 0, 100, 40) },
        { new Rect(-5, 500.5f, 20, 10), new Rect(-5, 449.5f, 20, 10) },
    };

    [Theory]
    [MemberData(nameof(Rects))]
    public void A_rect_keeps_its_size_and_lands_mirrored(Rect engine, Rect raylib)
    {
        Assert.Equal(raylib, YFlip.ToTopLeft(engine, 960));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 960f)]
    [InlineData(16f, 944f, 16f, 16f)]
    [InlineData(539f, 480f, 539f, 480f)]
    public void A_point_flips_and_flips_back(float x, float y, float flippedX, float flippedY)
    {
        var p = new Vector2(x, y);
        var flipped = YFlip.Point(p, 960);
        Assert.Equal(new Vector2(flippedX, flippedY), flipped);
        Assert.Equal(p, YFlip.Point(flipped, 960));
    }

    [Fact]
    public void Text_top_edge_and_the_rect_around_it_agree()
    {
        // A label at the top-left corner (y up) and a rect whose top edge is there start on the same Raylib row.
        var topLeft = new Vector2(16, 944);
        var under = new Rect(16, 904, 100, 40);
        Assert.Equal(YFlip.Point(topLeft, 960).Y, YFlip.ToTopLeft(under, 960).Y);
    }

    public static TheoryData<float, float, float, float, (int, int, int, int)> Clips => new()
    {
        // Engine clip (x min, y min, x max, y max; y up) on a 960-high screen -> scissor (x, top, width, height).
        { 0f, 0f, 540f, 960f, (0, 0, 540, 960) },
        { 40f, 382f, 500f, 622f, (40, 338, 460, 240) },
        // Edges on fractions keep the pixels whose centres are inside.
        { 10.4f, 100.6f, 20.6f, 200.4f, (10, 760, 11, 99) },
        // A clip pushed off the top still starts above the screen and keeps its size.
        { 0f, 950f, 10f, 980f, (0, -20, 10, 30) },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_becomes_the_scissor_box_of_the_same_pixels(float xMin, float yMin, float xMax, float yMax, (int, int, int, int) scissor)
    {
        Assert.Equal(scissor, YFlip.Scissor(UI.ClipRect.From(xMin, yMin, xMax, yMax), 960));
    }
}
