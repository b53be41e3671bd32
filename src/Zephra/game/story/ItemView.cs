using System.Globalization;
using Vessa;
using Vessa.UI;

namespace AVG;

/// <summary>An entry of a recycling list: named and labelled after the index it shows.</summary>
public sealed class ItemView : Behaviour
{
    public void OnVisiable(int index)
    {
        var name = index.ToString(CultureInfo.InvariantCulture);
        SceneObject.Name = name;
        if (SceneObject.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.SceneObject.Name = name;
            label.text = name;
        }
        SceneObject.SetActive(true);
    }

    public void OnInvisibale() => SceneObject.SetActive(false);

    public RectTransform? GetTransform() => Transform as RectTransform;
}
