namespace Vessa.UI;

/// <summary>
/// Keeps at most one of its toggles on (the toggles name it in their <see cref="Toggle.group"/> field);
/// unless <see cref="allowSwitchOff"/> is set, the one that is on can't be switched off by itself.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    public bool allowSwitchOff;

    public bool AnyTogglesOn()
    {
        foreach (var t in Toggle.Live)
        {
            if (t.group == this && t.isOn)
                return true;
        }
        return false;
    }

    /// <summary>The group's toggles that are on.</summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in Toggle.Live.ToArray())
        {
            if (t.group == this && t.isOn)
                yield return t;
        }
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        foreach (var t in Toggle.Live.ToArray())
        {
            if (t.group == this)
                t.ForceOff(sendCallback);
        }
    }

    internal void TurnOthersOff(Toggle on, bool notify)
    {
        foreach (var t in Toggle.Live.ToArray())
        {
            if (t != on && t.group == this)
                t.ForceOff(notify);
        }
    }
}
