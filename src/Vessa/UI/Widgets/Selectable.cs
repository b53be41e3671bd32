/*
 * Turns pointer events into two flags, hover and left press, from which currentSelectionState
 * derives a single state. ApplyState starts a fade only when that state or the target graphic
 * differs from what it last handled, so OnLateUpdate can call it each frame to catch changes made
 * without an event. Enabling shows the state at once; disabling clears the flags and the tint.
 */
namespace Vessa.UI;

/// <summary>
/// Base of the widgets the pointer works: tracks hover and press, and tints the target graphic (by default
/// the graphic on the same object) with the colour of the current state.
/// </summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public SelectableTransition transition = SelectableTransition.ColorTint;
    public ColorBlock colors = ColorBlock.Default;
    public Graphic? targetGraphic;

    /// <summary>
    /// -1 matches no state, so the next ApplyState can't return early.
    /// </summary>
    private SelectionState _shown = (SelectionState)(-1);
    /// <summary>
    /// The graphic ApplyState last handled, kept apart from targetGraphic to detect a swap and to
    /// let OnDisable reset it.
    /// </summary>
    private Graphic? _tinted;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }

    /// <summary>
    /// The order sets what wins: a widget held down stays Pressed when the pointer slides off it,
    /// until the button is released.
    /// </summary>
    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled
        : isPointerDown ? SelectionState.Pressed
        : isPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    public virtual bool IsInteractable() => interactable && IsActiveAndEnabled;

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        ApplyState(instant: false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable())
            return;
        isPointerDown = true;
        ApplyState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Interactability isn't checked here, so a widget switched off during a press doesn't stay
        // pressed.
        if (eventData.button != PointerButton.Left)
            return;
        isPointerDown = false;
        ApplyState(instant: false);
    }

    /// <summary>
    /// A graphic assigned beforehand is kept.
    /// </summary>
    protected internal override void OnCreate() => targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable() => ApplyState(instant: true);

    protected internal override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
        if (_tinted is not null && _tinted.IsAlive && transition == SelectableTransition.ColorTint)
            _tinted.CrossFadeColor(Color.White, 0f, true);
        _shown = (SelectionState)(-1);
    }

    // Fields set directly (interactable, colours) show from the next frame.
    protected internal override void OnLateUpdate() => ApplyState(instant: false);

    protected void ApplyState(bool instant)
    {
        var state = currentSelectionState;
        // Without this return the call in each frame would start the fade over.
        if (state == _shown && targetGraphic == _tinted)
            return;
        _shown = state;
        _tinted = targetGraphic;
        if (transition != SelectableTransition.ColorTint || targetGraphic is null || !targetGraphic.IsAlive)
            return;
        var c = colors.For(state);
        var m = colors.colorMultiplier;
        // Clamped per channel, so 0.78 with a multiplier of 2 gives 1, not 1.56.
        var tint = new Color(Math.Clamp(c.R * m, 0f, 1f), Math.Clamp(c.G * m, 0f, 1f), Math.Clamp(c.B * m, 0f, 1f), Math.Clamp(c.A * m, 0f, 1f));
        targetGraphic.CrossFadeColor(tint, instant ? 0f : colors.fadeDuration, true);
    }
}
