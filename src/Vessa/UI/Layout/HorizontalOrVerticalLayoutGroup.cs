/*
 * Measures and places children along one axis at a time, for rows and columns alike. CalcAlongAxis
 * adds up the children's sizes and hands the totals to the base class; SetChildrenAlongAxis reads
 * those totals back to divide the actual rectangle, so the measuring call for an axis has to come
 * first. Both take child sizes from GetChildSizes with the same flags, which keeps the totals and
 * the placement in agreement.
 */
namespace Vessa.UI;

/// <summary>
/// Lays children in a row or a column with <see cref="spacing"/> between them. With child size control a
/// child gets between its minimum and preferred size as room allows, plus a share of what is left by its
/// flexible size; force expand gives every child a flexible size of at least 1. Without child size
/// control a child keeps its own size and only moves.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float spacing;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool childControlWidth;
    public bool childControlHeight;

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var combinedPadding = axis == 0 ? padding.horizontal : padding.vertical;
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var totalMin = (float)combinedPadding;
        var totalPreferred = (float)combinedPadding;
        var totalFlexible = 0f;
        // True when the axis runs across the stacking direction: axis 0 of a column or axis 1 of a
        // row. There the largest child decides the size; otherwise sizes add up.
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a gap after each child, but the last has none: three children of 20 with
        // spacing 5 reach 75, then 70.
        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var rect = rectTransform.Rect;
        var size = axis == 0 ? rect.Width : rect.Height;
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = rectChildren;
        if (alongOtherAxis)
        {
            var inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // With an inner size of 100, a child of minimum 20 and preferred 60 gets 60, or
                // the full 100 once its flexible size is above 0.
                var required = Math.Clamp(inner, min, flexible > 0f ? size : MathF.Max(min, preferred));
                var start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its size and only shifts within its slot: 60 in a slot of
                    // 100 at alignment 0.5 moves in by 40 × 0.5 = 20.
                    var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - own) * alignment);
                }
            }
            return;
        }

        var pos = (float)(axis == 0 ? padding.left : padding.top);
        var flexibleShare = 0f;
        var totalPreferred = GetTotalPreferredSize(axis);
        var surplus = size - totalPreferred;
        if (surplus > 0f)
        {
            var totalFlexible = GetTotalFlexibleSize(axis);
            // With nothing flexible, the children move as one block by the alignment; otherwise
            // the surplus is split per unit of flexible size and the row starts at the padding.
            if (totalFlexible == 0f)
                pos = GetStartOffset(axis, totalPreferred - (axis == 0 ? padding.horizontal : padding.vertical));
            else if (totalFlexible > 0f)
                flexibleShare = surplus / totalFlexible;
        }
        var totalMin = GetTotalMinSize(axis);
        // Two children of minimum 20 and preferred 60 with spacing 10 total 50 and 130. A size of
        // 90 gives 40 ÷ 80 = 0.5, so each gets 40. Equal totals would divide by zero, hence the
        // test.
        var minToPreferred = totalMin != totalPreferred ? Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * minToPreferred + flexible * flexibleShare;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }
            // Advances by the slot, not the child's own size, so an uncontrolled child still takes
            // up its expanded share.
            pos += childSize + spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // Equal minimum and preferred sizes keep the slot from shrinking below the child;
            // force expand can still widen it.
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        if (forceExpand)
            flexible = MathF.Max(flexible, 1f);
    }
}
