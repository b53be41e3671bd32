using System.Globalization;
using Vessa;
using Vessa.UI;
using ZephraEngine;

namespace AVG;

/// <summary>
/// The floor the player swipes to cut open. A swipe counts once the effect has been shown for
/// <see cref="ArmSeconds"/> and when it runs more than <see cref="MinSwipe"/> pixels up or down; it starts the
/// animator's "Cut" and, <see cref="CutSeconds"/> later, calls <see cref="CutCompleteCB"/> and hides the
/// effect's parent. One cut per showing.
/// </summary>
public sealed class UnlockFloorEffect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const float ArmSeconds = 2f;
    public const float CutSeconds = 2f;
    public const float MinSwipe = 20f;
    public const string CutParameter = "Cut";

    public Animator? beginAni;
    public float beginY;
    public bool canCut;

    private Action? _cutComplete;
    private Routine? _arming;

    public Action? CutCompleteCB
    {
        get => _cutComplete;
        set => _cutComplete = value;
    }

    protected override void OnEnable()
    {
        canCut = false;
        StopRoutine(_arming);
        _arming = InvokeAfter(ArmSeconds, () => canCut = true);
    }

    public void OnBeginDrag(PointerEventData eventData) => beginY = eventData.position.Y;

    // The event system only drags objects that take the drag itself; the swipe is measured at its ends.
    public void OnDrag(PointerEventData eventData)
    {
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        var d = Math.Abs(eventData.position.Y - beginY);
        LogWrapper.LogError(d.ToString(CultureInfo.InvariantCulture));
        if (!(d > MinSwipe) || !canCut)
            return;
        if (beginAni is { IsAlive: true } animator)
            animator.SetBool(CutParameter, true);
        canCut = false;
        InvokeAfter(CutSeconds, Finish);
    }

    private void Finish()
    {
        Utilities.SafeInvoke(_cutComplete);
        (Transform.Parent?.SceneObject ?? SceneObject).SetActive(false);
    }
}
