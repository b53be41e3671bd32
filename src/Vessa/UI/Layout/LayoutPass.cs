/*
 * Measures and places one tree in four recursive walks that differ in direction. CalculateInputs
 * visits children before their parent, so a group can sum sizes its children have just worked out;
 * SetLayout visits the parent first, so a child lays out inside a size that is already set. The
 * results live in the components, not here, so the order of the four calls in Run is what makes
 * them valid.
 */
namespace Vessa.UI;

/// <summary>
/// Runs the layout of one UI tree: children's horizontal sizes up the tree, then widths down the tree
/// (a self-sizing element before the groups on its object), then the same for heights, so that heights can
/// depend on widths (wrapped text).
/// </summary>
internal static class LayoutPass
{
    public static void Run(RectTransform root)
    {
        CalculateInputs(root, horizontal: true);
        SetLayout(root, horizontal: true);
        CalculateInputs(root, horizontal: false);
        SetLayout(root, horizontal: false);
    }

    private static void CalculateInputs(Transform t, bool horizontal)
    {
        // An inactive object cuts off its whole subtree. Below the root ActiveSelf is enough,
        // because the parents were checked on the way down.
        if (!t.SceneObject.ActiveSelf)
            return;
        for (var i = 0; i < t.ChildCount; i++)
            CalculateInputs(t.GetChild(i), horizontal);
        var components = t.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement e && IsOn(components[i]))
            {
                if (horizontal)
                    e.CalculateLayoutInputHorizontal();
                else
                    e.CalculateLayoutInputVertical();
            }
        }
    }

    private static void SetLayout(Transform t, bool horizontal)
    {
        if (!t.SceneObject.ActiveSelf)
            return;
        var components = t.SceneObject.Components;
        // A component that is both a self controller and a group gets called in both passes.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                var wanted = pass == 0 ? c is ILayoutSelfController : c is ILayoutGroup;
                if (!wanted || !IsOn(c))
                    continue;
                var controller = (ILayoutController)c;
                // Caught per component, so one failing controller is logged and the rest of the
                // tree is still placed.
                try
                {
                    if (horizontal)
                        controller.SetLayoutHorizontal();
                    else
                        controller.SetLayoutVertical();
                }
                catch (Exception e)
                {
                    EngineConsole.Error($"{c.GetType().Name} on '{c.Name}' failed to lay out: {e}");
                }
            }
        }
        for (var i = 0; i < t.ChildCount; i++)
            SetLayout(t.GetChild(i), horizontal);
    }

    private static bool IsOn(Component c) => c.IsAlive && (c is not Behaviour b || b.Enabled);
}
