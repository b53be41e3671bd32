namespace Vessa.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size of the layout elements on it (a text, a group).</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);

    public void SetLayoutVertical() => Fit(1, verticalFit);

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained || SceneObject.RectTransform is not { } rt)
            return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var current = axis == 0 ? rt.Size.X : rt.Size.Y;
        if (current != size)
            rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
