/*
 * Puts layout components on a 300 x 400 parent and compares the children's rectangles with sums
 * worked out by hand. A test adds a group to the shared parent, creates children with Item, and
 * reads them through InParent, which forces a canvas update, so no frames are stepped. Changes to
 * a group or element must therefore come before the InParent call that checks them. The y axis
 * points up, so a column starts at high y and goes down.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Text;
using Vessa.UI;

namespace Vessa.Tests.UI;

using Text = Vessa.UI.Text;

public sealed class LayoutGroupTests : UITest
{
    private readonly SceneObject _parent;

    public LayoutGroupTests()
    {
        var canvas = MakeCanvas();
        _parent = Child(canvas.Transform, "parent", 0f, 0f, 300f, 400f);
    }

    /// <summary>The child's rectangle in its parent's space (the parent's lower-left is the origin).</summary>
    private static Rect InParent(SceneObject child)
    {
        // Layout is applied in the UI pass, so without this the rectangle from before the latest
        // changes would be read.
        Canvas.ForceUpdateCanvases();
        var rt = child.RectTransform!;
        // Rect is relative to the child's own pivot and LocalPosition places that pivot in the
        // parent. Their sum is measured from the parent's pivot, which Child puts at the
        // lower-left.
        var r = rt.Rect;
        var p = rt.LocalPosition;
        return new Rect(p.X + r.X, p.Y + r.Y, r.Width, r.Height);
    }

    /// <summary>
    /// The width and height matter where the group leaves sizes alone; the preferred sizes matter
    /// where it controls them. Tests of controlled sizes pass 1 x 1, so a rectangle that was not
    /// resized fails.
    /// </summary>
    private SceneObject Item(string name, float w, float h, float preferredW = -1f, float preferredH = -1f)
    {
        var o = Child(_parent.Transform, name, 0f, 0f, w, h, typeof(LayoutElement));
        var e = o.GetComponent<LayoutElement>()!;
        e.preferredWidth = preferredW;
        e.preferredHeight = preferredH;
        return o;
    }

    private VerticalLayoutGroup Vertical(TextAnchor alignment)
    {
        var g = _parent.AddComponent<VerticalLayoutGroup>();
        // Left, right, top, bottom. The four values differ so that mixed-up sides show in the
        // results.
        g.padding = new RectOffset(10, 20, 30, 40);
        g.spacing = 5f;
        g.childAlignment = alignment;
        g.childForceExpandWidth = false;
        g.childForceExpandHeight = false;
        return g;
    }

    /// <summary>
    /// The top of "a" is 400 - 30 = 370, so its lower edge is 320. "b" follows after the spacing:
    /// 320 - 5 - 30 = 285.
    /// </summary>
    [Fact]
    public void A_column_starts_inside_the_padding_and_keeps_the_spacing()
    {
        Vertical(TextAnchor.UpperLeft);
        var a = Item("a", 100f, 50f);
        var b = Item("b", 80f, 30f);
        AssertRect(new Rect(10f, 320f, 100f, 50f), InParent(a));
        AssertRect(new Rect(10f, 285f, 80f, 30f), InParent(b));
    }

    /// <summary>
    /// Inside the padding there is 270 x 330. Across, "a" starts at 10 + (270 - 100) / 2 = 95.
    /// Down, the column is 50 + 5 + 30 = 85 high and leaves 245, so it starts 122.5 below the
    /// padding and "a" ends at 400 - 30 - 122.5 - 50 = 197.5.
    /// </summary>
    [Fact]
    public void Child_alignment_centres_the_column_in_the_free_space()
    {
        Vertical(TextAnchor.MiddleCenter);
        var a = Item("a", 100f, 50f);
        var b = Item("b", 80f, 30f);
        AssertRect(new Rect(95f, 197.5f, 100f, 50f), InParent(a));
        AssertRect(new Rect(105f, 162.5f, 80f, 30f), InParent(b));
    }

    [Fact]
    public void Controlled_and_expanded_children_share_the_free_space()
    {
        var g = Vertical(TextAnchor.UpperLeft);
        g.childControlWidth = true;
        g.childControlHeight = true;
        g.childForceExpandWidth = true;
        g.childForceExpandHeight = true;
        var a = Item("a", 1f, 1f, 100f, 50f);
        var b = Item("b", 1f, 1f, 80f, 30f);
        // 400 - 70 padding - 5 spacing - 80 preferred leaves 245, half to each.
        AssertRect(new Rect(10f, 197.5f, 270f, 172.5f), InParent(a));
        // The height is 30 + 122.5, and the lower edge at 40 meets the bottom padding, so no space
        // is left over.
        AssertRect(new Rect(10f, 40f, 270f, 152.5f), InParent(b));
    }

    /// <summary>
    /// The flexible widths 1 and 2 split 300 into 100 and 200. The ignored child sits between them
    /// in the tree, yet takes no share and keeps its own place and size.
    /// </summary>
    [Fact]
    public void A_row_shares_by_flexible_size_and_skips_ignored_children()
    {
        var g = _parent.AddComponent<HorizontalLayoutGroup>();
        g.childControlWidth = true;
        g.childControlHeight = true;
        g.childForceExpandWidth = false;
        var one = Item("one", 1f, 1f);
        one.GetComponent<LayoutElement>()!.flexibleWidth = 1f;
        var loose = Item("loose", 33f, 44f);
        loose.GetComponent<LayoutElement>()!.ignoreLayout = true;
        loose.RectTransform!.AnchoredPosition = new Vector2(7f, 8f);
        var two = Item("two", 1f, 1f);
        two.GetComponent<LayoutElement>()!.flexibleWidth = 2f;

        AssertRect(new Rect(0f, 0f, 100f, 400f), InParent(one));
        AssertRect(new Rect(100f, 0f, 200f, 400f), InParent(two));
        AssertRect(new Rect(7f, 8f, 33f, 44f), InParent(loose));
    }

    /// <summary>
    /// The minimums add up to 100 and the preferred widths to 300. A width of 200 lies halfway, so
    /// each child gets 50 + 100 / 2 = 100. The group still reports the 300 it would like.
    /// </summary>
    [Fact]
    public void Too_little_room_squeezes_children_from_preferred_toward_minimum()
    {
        var g = _parent.AddComponent<HorizontalLayoutGroup>();
        g.childControlWidth = true;
        g.childForceExpandWidth = false;
        _parent.RectTransform!.SizeDelta = new Vector2(200f, 400f);
        var a = Item("a", 1f, 1f, preferredW: 150f);
        var b = Item("b", 1f, 1f, preferredW: 150f);
        a.GetComponent<LayoutElement>()!.minWidth = 50f;
        b.GetComponent<LayoutElement>()!.minWidth = 50f;
        Assert.Equal(100f, InParent(a).Width, 3);
        Assert.Equal(100f, InParent(b).X, 3);
        Assert.Equal(300f, _parent.GetComponent<HorizontalLayoutGroup>()!.preferredWidth, 3);
    }

    /// <summary>
    /// "b" takes the first place, just under the top padding; if "a" counted, it would start at
    /// 285.
    /// </summary>
    [Fact]
    public void Inactive_children_take_no_room()
    {
        Vertical(TextAnchor.UpperLeft);
        var a = Item("a", 100f, 50f);
        a.SetActive(false);
        var b = Item("b", 80f, 30f);
        AssertRect(new Rect(10f, 370f - 30f, 80f, 30f), InParent(b));
    }

    /// <summary>
    /// No group is on the parent, so only the fitter can change the 10 x 10 label. Three characters
    /// of 32 px each give the width of 96.
    /// </summary>
    [CjkFontFact]
    public void A_content_size_fitter_sizes_a_label_to_its_text()
    {
        var label = Child(_parent.Transform, "label", 0f, 0f, 10f, 10f, typeof(Text), typeof(ContentSizeFitter));
        var text = label.GetComponent<Text>()!;
        text.font = TestFonts.MicroHei;
        text.fontSize = 32;
        text.text = "中文字";
        var fitter = label.GetComponent<ContentSizeFitter>()!;
        fitter.horizontalFit = FitMode.PreferredSize;
        fitter.verticalFit = FitMode.PreferredSize;
        var r = InParent(label);
        Assert.Equal(96f, r.Width, 3);
        Assert.Equal((1918f + 483f) / 2048f * 32f, r.Height, 2);
    }
}
