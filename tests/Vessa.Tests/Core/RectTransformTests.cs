/*
 * Checks the layout arithmetic of RectTransform: how anchors, pivot, anchored position and size
 * delta give the size, the offsets, the local position and the world corners. The constructor
 * builds a fresh 400x200 parent with one rect child for each test, and the tests set fields on the
 * child and read the derived ones back. The expected numbers depend on the parent's size and
 * pivot, so changing either in the constructor invalidates them.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;

namespace Vessa.Tests.Core;

public sealed class RectTransformTests : EngineTest
{
    private readonly RectTransform _parent;
    private readonly RectTransform _rect;

    public RectTransformTests()
    {
        _parent = new SceneObject("parent", typeof(RectTransform)).RectTransform!;
        // With its pivot at the lower-left corner, the parent's local origin is that corner, and
        // the child's expected local positions are measured from it.
        _parent.Pivot = new Vector2(0, 0);
        _parent.SizeDelta = new Vector2(400, 200);
        var o = new SceneObject("rect", typeof(RectTransform));
        o.Transform.SetParent(_parent, worldPositionStays: false);
        _rect = o.RectTransform!;
    }

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect size, offsetMin, offsetMax, local position (x, y)
    public static TheoryData<float[], float[]> Layouts => new()
    {
        // Centred anchors: size delta is the size.
        { [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10, 20, 100, 50], [100, 50, -40, -5, 60, 45, 210, 120] },
        // Stretched over the parent with 10 px margins.
        { [0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -20], [380, 180, 10, 10, -10, -10, 200, 100] },
        // Stretched horizontally, pinned to the top, pivot at the top-left.
        { [0, 1, 1, 1, 0, 1, 5, -5, -10, 30], [390, 30, 5, -35, -5, -5, 5, 195] },
        // Pivot in the lower-left corner, anchored to the lower-left.
        { [0, 0, 0, 0, 0, 0, 30, 40, 60, 70], [60, 70, 30, 40, 90, 110, 30, 40] },
    };

    /// <summary>
    /// In the second layout the anchors span the parent, so the size is 400 - 20 by 200 - 20.
    /// Offset min is the position minus pivot times size delta, 0 - 0.5 * -20 = 10, and offset max
    /// is 0 + 0.5 * -20 = -10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Fields_follow_the_layout_equations(float[] input, float[] expected)
    {
        _rect.AnchorMin = new Vector2(input[0], input[1]);
        _rect.AnchorMax = new Vector2(input[2], input[3]);
        _rect.Pivot = new Vector2(input[4], input[5]);
        _rect.AnchoredPosition = new Vector2(input[6], input[7]);
        _rect.SizeDelta = new Vector2(input[8], input[9]);

        Assert.Equal(new Vector2(expected[0], expected[1]), _rect.Size);
        Assert.Equal(new Vector2(expected[2], expected[3]), _rect.OffsetMin);
        Assert.Equal(new Vector2(expected[4], expected[5]), _rect.OffsetMax);
        Assert.Equal(new Vector2(expected[6], expected[7]), new Vector2(_rect.LocalPosition.X, _rect.LocalPosition.Y));
        // The rect is relative to the pivot, so its corner is minus the size times the pivot:
        // (-50, -25) in the centred layout.
        Assert.Equal(new Rect(-expected[0] * input[4], -expected[1] * input[5], expected[0], expected[1]), _rect.Rect);
    }

    [Fact]
    public void Setting_one_field_keeps_the_others_consistent()
    {
        _rect.AnchorMin = Vector2.Zero;
        _rect.AnchorMax = Vector2.One;
        _rect.Pivot = new Vector2(0.5f, 0.5f);
        _rect.OffsetMin = new Vector2(10, 20);
        _rect.OffsetMax = new Vector2(-30, -40);
        Assert.Equal(new Vector2(10, 20), _rect.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), _rect.OffsetMax);
        // Size delta is offset max minus offset min: -30 - 10 = -40 and -40 - 20 = -60. The
        // anchored position is offset min plus half of that, 10 - 20 and 20 - 30.
        Assert.Equal(new Vector2(-40, -60), _rect.SizeDelta);
        Assert.Equal(new Vector2(360, 140), _rect.Size);
        Assert.Equal(new Vector2(-10, -10), _rect.AnchoredPosition);

        // Anchors keep the offsets.
        _rect.AnchorMax = new Vector2(0.5f, 1);
        Assert.Equal(new Vector2(10, 20), _rect.OffsetMin);
        // The anchors now span half the parent, 200 wide, and 200 - 40 leaves 160.
        Assert.Equal(new Vector2(160, 140), _rect.Size);

        // A parent that grows stretches the child.
        _parent.SizeDelta = new Vector2(800, 200);
        // Half of 800 is 400, and the same size delta of -40 gives 360.
        Assert.Equal(new Vector2(360, 140), _rect.Size);

        // Axis 0 is the width. The anchors span 400, so size delta becomes 50 - 400 = -350 and the
        // left offset -10 + 175 = 165.
        _rect.SetSizeWithCurrentAnchors(0, 50);
        Assert.Equal(50, _rect.Width);
        Assert.Equal(new Vector2(-10, -10), _rect.AnchoredPosition); // the pivot stays, both edges move in
        Assert.Equal(165, _rect.OffsetMin.X);
    }

    [Fact]
    public void World_corners_go_through_the_parent_transform()
    {
        _parent.LocalPosition = new Vector3(100, 100, 0);
        _rect.SizeDelta = new Vector2(40, 20);
        _rect.AnchoredPosition = Vector2.Zero; // centred in the 400x200 parent
        Span<Vector3> corners = stackalloc Vector3[4];
        _rect.GetWorldCorners(corners);
        // The parent's corner is at (100, 100), which puts its centre at (300, 200). Half of 40x20
        // to either side gives the lower-left corner at index 0 and the upper-right at index 2.
        // The child's anchors and pivot are left at their defaults, which must centre it.
        Assert.Equal(new Vector3(280, 190, 0), corners[0]);
        Assert.Equal(new Vector3(320, 210, 0), corners[2]);
    }
}
