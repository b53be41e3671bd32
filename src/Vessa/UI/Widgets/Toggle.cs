/*
 * Keeps an on/off state whose changes, by click or by assignment, go through Set, which applies
 * the group's rule before storing. Enabled toggles list themselves in a static list, which
 * ToggleGroup scans to find its members; a disabled toggle is therefore out of its group's reach.
 * The group switches members off through ForceOff, and both paths end by fading the graphic and
 * raising the event if asked.
 */
namespace Vessa.UI;

/// <summary>
/// An on/off widget: a click flips <see cref="isOn"/> and raises <see cref="onValueChanged"/>; the
/// <see cref="graphic"/> (a check mark) shows while on. In a <see cref="ToggleGroup"/> at most one is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;
    public ToggleGroup? group;
    public readonly UIEvent<bool> onValueChanged = new();

    [Persist] private bool m_IsOn;

    private static readonly List<Toggle> s_live = [];
    /// <summary>
    /// The state last sent to the graphic; null until the first time, so that the first call goes
    /// through whether on or off.
    /// </summary>
    private bool? _graphicShows;

    internal static List<Toggle> Live => s_live;

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable())
            return;
        isOn = !isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (!s_live.Contains(this))
            s_live.Add(this);
        ShowGraphic(instant: true);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        s_live.Remove(this);
    }

    protected internal override void OnDestroy() => s_live.Remove(this);

    protected internal override void OnLateUpdate()
    {
        base.OnLateUpdate();
        // Catches a graphic assigned after OnEnable, since ShowGraphic records nothing while there
        // is none.
        ShowGraphic(instant: false);
    }

    private void Set(bool value, bool notify)
    {
        if (m_IsOn == value)
            return;
        if (!value && group is not null && group.IsActiveAndEnabled && !group.allowSwitchOff && IsActiveAndEnabled)
            return; // the last one on in a group that must keep one stays on
        // Stored before the others are turned off, so their listeners already see this toggle on;
        // their events come before its own.
        m_IsOn = value;
        if (value && group is not null && group.IsActiveAndEnabled && IsActiveAndEnabled)
            group.TurnOthersOff(this, notify);
        ShowGraphic(instant: false);
        if (notify)
            onValueChanged.Invoke(m_IsOn);
    }

    /// <summary>
    /// Skips the group check in Set, which would refuse to switch off a member while allowSwitchOff
    /// is false.
    /// </summary>
    internal void ForceOff(bool notify)
    {
        if (!m_IsOn)
            return;
        m_IsOn = false;
        ShowGraphic(instant: false);
        if (notify)
            onValueChanged.Invoke(false);
    }

    private void ShowGraphic(bool instant)
    {
        // Stops the call made each frame from restarting a fade already under way.
        if (graphic is null || !graphic.IsAlive || _graphicShows == m_IsOn)
            return;
        _graphicShows = m_IsOn;
        graphic.CrossFadeAlpha(m_IsOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }
}
