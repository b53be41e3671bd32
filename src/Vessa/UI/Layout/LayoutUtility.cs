/*
 * Answers size queries by scanning the components on the rectangle's object at each call; nothing
 * is cached. The public methods turn an axis (0 is horizontal, other values vertical) into a
 * property number from 0 to 5, which Get reads from the enabled layout elements. A LayoutGroup
 * reports the sizes it last stored, so its calculate step must run before they are asked for.
 */
namespace Vessa.UI;

/// <summary>The minimum, preferred and flexible sizes of a rectangle, from the layout elements on its object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, 0, 0f);

    /// <summary>
    /// Preferred is never below the minimum: a minimum of 50 with a preferred 30 gives 50.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, 0, 0f), Get(rect, 1, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, 2, 0f);

    public static float GetMinHeight(RectTransform rect) => Get(rect, 3, 0f);

    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, 3, 0f), Get(rect, 4, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, 5, 0f);

    /// <summary>Whether the object stays out of its parent group's layout.</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutIgnorer { ignoreLayout: true } && IsOn(components[i]))
                return true;
        }
        return false;
    }

    /// <summary>
    /// With 120 at priority 0 and 80 at priority 1 the result is 80; if the second is -1 instead,
    /// the result is 120. The fallback is returned when no enabled element has an opinion.
    /// </summary>
    private static float Get(RectTransform rect, int property, float fallback)
    {
        var value = fallback;
        var priority = int.MinValue;
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !IsOn(components[i]))
                continue;
            var v = property switch
            {
                0 => e.minWidth,
                1 => e.preferredWidth,
                2 => e.flexibleWidth,
                3 => e.minHeight,
                4 => e.preferredHeight,
                _ => e.flexibleHeight,
            };
            // Skipped before its priority counts, or an element without an opinion would hide
            // lower ones.
            if (v < 0f)
                continue;
            var p = e.layoutPriority;
            if (p > priority)
            {
                priority = p;
                value = v;
            }
            else if (p == priority && v > value)
            {
                value = v;
            }
        }
        return value;
    }

    private static bool IsOn(Component c) => c.IsAlive && (c is not Behaviour b || b.Enabled);
}
