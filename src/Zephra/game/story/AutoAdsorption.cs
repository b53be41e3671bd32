/*
 * Snaps a scroll list to its entries and sizes them by their distance from the centre. OnEnable
 * ties UpdateItemSizes to the scroll view, and Init collects and numbers the entries. OnStart runs
 * Init only while no change callback is set, so code that registers one earlier has to call Init
 * itself. A release without inertia goes from OnEndDrag to MoveBack, while a fling is watched by
 * OnFlingStep; unless the list is past an end, both lead to MoveToItemID, which glides and then
 * reports the entry. The arithmetic divides by Pitch, so itemSize must be set beforehand.
 */
using System.Numerics;
using Vessa;
using Vessa.Tweening;
using Vessa.UI;
using ZephraEngine;

namespace AVG;

/// <summary>
/// A snapping picker list on a <see cref="ScrollRectPlus"/>: after a slow fling, or at release without
/// inertia, the content glides so that an entry sits at the centre; the entry nearest the centre is scaled
/// up by <see cref="PicthScale"/>. Reports the chosen entry (<see cref="changeItemCallBack"/>), clicked
/// entries (<see cref="btnClickCallBack"/>) and each entry's distance from the centre
/// (<see cref="sizeUpdataCallBack"/>). An entry's item ID is its place among the layout elements under the
/// content.
/// </summary>
public class AutoAdsorption : Behaviour, IBeginDragHandler, IEndDragHandler
{
    private const float SlowFlingBand = 50f;

    public DragDirection m_DragDirection = DragDirection.Vertical;
    public Vector2 itemSize;
    public float Speed = 20f;
    public bool inertia;
    public int itemID;
    public float PicthScale = 0.25f;
    public RectTransform? content;
    public RectTransform? viewport;
    public ScrollRectPlus? scrollRect;
    public VerticalLayoutGroup? verticalLayout;
    public HorizontalLayoutGroup? horizontalLayout;
    public Action<int>? changeItemCallBack;
    public Action<int>? btnClickCallBack;
    public Action<int, float>? sizeUpdataCallBack;
    public bool isDraging = true;
    public Tween? moveTweener;
    public LayoutElement[] itemsOfContent = [];

    private Action<Vector2>? _onScroll;

    /// <summary>
    /// The first callback set wins; later ones are ignored until the matching Remove method clears
    /// the field.
    /// </summary>
    public void SetChangeItemCallBack(Action<int> callBack) => changeItemCallBack ??= callBack;
    public void SetBtnClickCallBack(Action<int> callBack) => btnClickCallBack ??= callBack;
    public void SetSizeUpdataCallBack(Action<int, float> callBack) => sizeUpdataCallBack ??= callBack;
    public void RemoveChangeItemCallBack() => changeItemCallBack = null;
    public void RemoveBtnClickCallBack() => btnClickCallBack = null;
    public void RemoveSizeUpdataCallBack() => sizeUpdataCallBack = null;

    public void InvokeClickCB(int itemID) => Utilities.SafeInvoke(btnClickCallBack, itemID);

    protected override void OnEnable()
    {
        if (scrollRect is not { IsAlive: true })
            scrollRect = GetComponent<ScrollRectPlus>();
        if (scrollRect is null)
            return;
        _onScroll ??= _ => UpdateItemSizes();
        // Removing before adding keeps a single subscription however often the component is
        // enabled. This works because _onScroll holds the same delegate each time.
        scrollRect.onValueChanged.RemoveListener(_onScroll);
        scrollRect.onValueChanged.AddListener(_onScroll);
    }

    protected override void OnDisable() => Disable();

    protected override void OnStart()
    {
        if (changeItemCallBack is null)
            Init();
        // Only a list with inertia snaps through fling steps; without it, OnEndDrag does the
        // snapping.
        if (inertia && scrollRect is not null)
            scrollRect.StopScrollCallBack = OnFlingStep;
    }

    /// <summary>Takes the content, viewport and layout from the scroll view and numbers the entries.</summary>
    public void Init()
    {
        if (scrollRect is null)
            return;
        content = scrollRect.content;
        viewport = scrollRect.viewport;
        if (content is null)
            return;
        if (m_DragDirection == DragDirection.Vertical)
            verticalLayout = content.SceneObject.GetComponent<VerticalLayoutGroup>();
        else
            horizontalLayout = content.SceneObject.GetComponent<HorizontalLayoutGroup>();
        // Inactive entries are numbered too, so showing one later doesn't shift the IDs.
        var entries = content.SceneObject.GetComponentsInChildren<LayoutElement>(includeInactive: true);
        // The content may carry a LayoutElement itself; left in, it would take an index and move
        // the entries' IDs.
        entries.RemoveAll(e => e.SceneObject == content.SceneObject);
        itemsOfContent = [.. entries];
        for (var i = 0; i < itemsOfContent.Length; i++)
        {
            foreach (var c in itemsOfContent[i].SceneObject.Components)
            {
                if (c is IScrollRectItem item)
                    item.OnScrollInit(this, i);
            }
        }
    }

    /// <summary>Stops listening to the scroll view.</summary>
    public void Disable()
    {
        if (scrollRect is not { IsAlive: true })
            return;
        // This drops listeners added by other code as well, not just _onScroll, which is why
        // ListenToOwnChanges has to follow.
        scrollRect.onValueChanged.RemoveAllListeners();
        scrollRect.ListenToOwnChanges();
    }

    public void OnBeginDrag(PointerEventData eventData) => isDraging = true;

    public void OnEndDrag(PointerEventData eventData)
    {
        isDraging = false;
        if (!inertia)
            MoveBack();
    }

    /// <summary>Glides the content so that entry <paramref name="itemID"/> sits at the centre over <paramref name="speed"/> seconds.</summary>
    public void MoveToItemID(int itemID, float speed, int count)
    {
        this.itemID = itemID;
        if (content is null || scrollRect is null)
            return;
        var target = content;
        var view = scrollRect;
        var p = Pitch;
        // Must come before inertia is switched off below: killing a running vertical glide fires
        // its handler, which switches inertia on again.
        StopGlide();
        if (m_DragDirection == DragDirection.Vertical)
        {
            var childCount = target.ChildCount;
            // A count of -1 takes the content's present height; any other count computes the
            // height for that many entries.
            var h = count != -1 ? CalcontentSizeDelta(count) : target.Height;
            // Fallback for a zero height: the same sum as CalcontentSizeDelta gives for ChildCount
            // - 1 entries.
            if (h == 0f)
                h = itemSize.Y * (PicthScale + childCount - 1) + Top + Bottom + Spacing * (childCount - 2);
            // Entry 0 rests at minus half of what the content has beyond the viewport, and each
            // further entry adds one pitch. With pitch 100, height 500 and viewport 300, entry 0
            // gives -100 and entry 3 gives 200.
            var y = p * itemID - (h - ViewportHeight) * 0.5f;
            view.inertia = false;
            moveTweener = Tweens.Create(() => target.LocalPosition.Y, v => target.LocalPosition = target.LocalPosition with { Y = v }, y, speed)
                .WithEase(Ease.SineOut)
                .WithTarget(target)
                .WhenPaused(() => view.inertia = true)
                .WhenKilled(() => view.inertia = true)
                .WhenCompleted(() =>
                {
                    view.inertia = true;
                    // Sets the exact end position before the callback, so that listeners see the
                    // content at rest.
                    target.LocalPosition = target.LocalPosition with { Y = y };
                    Utilities.SafeInvoke(changeItemCallBack, itemID);
                });
        }
        else
        {
            // Horizontally speed and count play no part: the glide takes 0.2 seconds and
            // overshoots a little before settling. At pitch 100, entry 2 goes to X = -200.
            moveTweener = Tweens.Create(() => target.LocalPosition.X, v => target.LocalPosition = target.LocalPosition with { X = v }, -p * itemID, 0.2f)
                .WithEase(Ease.BackOut)
                .WithTarget(target)
                .WhenCompleted(() => Utilities.SafeInvoke(changeItemCallBack, itemID));
        }
    }

    /// <summary>The content height that <paramref name="count"/> entries need, the centre one pitched.</summary>
    public float CalcontentSizeDelta(int count) =>
        (PicthScale + count) * itemSize.Y + Spacing * (count - 1) + Top + Bottom;

    /// <summary>Snaps to the nearest entry, or to an end when the list is pulled past it.</summary>
    public void MoveBack()
    {
        if (scrollRect is null || content is null)
            return;
        scrollRect.StopMovement();
        var p = Pitch;
        if (m_DragDirection == DragDirection.Vertical)
        {
            var v = scrollRect.verticalNormalizedPosition;
            // Past the bottom, where the last entry is: the position is clamped and the entry
            // reported at once, with no glide.
            if (v < 0f)
            {
                scrollRect.verticalNormalizedPosition = 0f;
                Utilities.SafeInvoke(changeItemCallBack, content.ChildCount - 1);
                return;
            }
            if (v > 1f)
            {
                scrollRect.verticalNormalizedPosition = 1f;
                Utilities.SafeInvoke(changeItemCallBack, 0);
                return;
            }
            // Undoes the target formula of MoveToItemID, giving the distance from entry 0. With
            // height 500, viewport 300, equal paddings and Y = 130, c is 230, which at pitch 100
            // snaps to entry 2.
            var c = content.LocalPosition.Y - Top + Bottom + (content.Height - ViewportHeight) * 0.5f;
            MoveToItemID(Nearest(c, MathF.Abs(c), p), 0.5f, -1);
        }
        else
        {
            var h = scrollRect.horizontalNormalizedPosition;
            // Unlike the vertical case, resting exactly on an end counts too, and is reported
            // without a glide.
            if (h <= 0f)
            {
                scrollRect.horizontalNormalizedPosition = 0f;
                Utilities.SafeInvoke(changeItemCallBack, 0);
                return;
            }
            if (h >= 1f)
            {
                scrollRect.horizontalNormalizedPosition = 1f;
                Utilities.SafeInvoke(changeItemCallBack, content.ChildCount - 1);
                return;
            }
            // The content's X falls as the index grows, so the sign is dropped to get a distance.
            var c = MathF.Abs(content.LocalPosition.X - Left + Right);
            MoveToItemID(Nearest(c, c, p), 0.5f, -1);
        }
    }

    /// <summary>Each scroll step of a released fling: snap once it has slowed into the band below <see cref="Speed"/>.</summary>
    internal void OnFlingStep(float velocityY, float lastPosY, float posY)
    {
        if (scrollRect is null || content is null)
            return;
        var normalized = scrollRect.verticalNormalizedPosition;
        if (normalized < 0f)
        {
            // Clamped first, so that MoveBack starts from the edge and not from beyond it.
            scrollRect.verticalNormalizedPosition = 0f;
            MoveBack();
            return;
        }
        if (normalized > 1f)
        {
            scrollRect.verticalNormalizedPosition = 1f;
            MoveBack();
            return;
        }
        var v = MathF.Abs(velocityY);
        // Above Speed nothing happens and the fling runs on. With Speed 20 the band reaches from
        // -30 to 20, so it takes in every velocity up to 20; the MoveBack branch below is reached
        // only with Speed at 50 or more.
        if (v > Speed - SlowFlingBand && v <= Speed)
        {
            scrollRect.StopMovement();
            var e = MathF.Abs(posY - Top + Bottom + (content.Height - ViewportHeight) * 0.5f) / Pitch;
            int target;
            float f;
            // Goes on to the next entry in the direction of travel, with f the share of a pitch
            // still to cover. At e = 2.2 a growing Y gives entry 3 and f = 0.8, a falling one
            // entry 2 and f = 0.2.
            if (lastPosY < posY)
            {
                target = (int)MathF.Ceiling(e);
                f = target - e;
            }
            else
            {
                target = (int)MathF.Floor(e);
                f = e - target;
            }
            // The longer the way left, the longer the glide: f = 0.2 takes 0.3 seconds, 0.6 takes
            // 0.5 and 0.8 takes 0.7.
            var glide = f <= 0.3f ? 0.3f : f <= 0.7f ? 0.5f : 0.7f;
            MoveToItemID(target, glide, -1);
        }
        else if (v <= Speed - SlowFlingBand)
        {
            MoveBack();
        }
    }

    /// <summary>Scales each entry by how near the centre it is.</summary>
    private void UpdateItemSizes()
    {
        if (content is null)
            return;
        var p = Pitch;
        for (var i = 0; i < itemsOfContent.Length; i++)
        {
            var entry = itemsOfContent[i];
            // A destroyed entry is skipped but keeps its slot, so the others' IDs hold.
            if (entry is not { IsAlive: true } || entry.SceneObject.RectTransform is not { } rect)
                continue;
            float d;
            if (m_DragDirection == DragDirection.Vertical)
                d = MathF.Abs(content.LocalPosition.Y + ((content.Height - ViewportHeight) * 0.5f + (p * 0.5f + rect.AnchoredPosition.Y + Top))) / p;
            else
                d = MathF.Abs(rect.Pivot.X * itemSize.X + (content.LocalPosition.X + rect.LocalPosition.X)) / (itemSize.X + Left);
            // Distance is capped at one step from the centre. With PicthScale 0.25 an entry is
            // 1.25 times itemSize at the centre, 1.125 times at half a step, and plain itemSize
            // from one step outwards.
            var s = MathF.Min(d, 1f);
            Utilities.SafeInvoke(sizeUpdataCallBack, i, s);
            rect.SizeDelta = itemSize * ((1f - s) * PicthScale + 1f);
        }
    }

    /// <summary>
    /// Rounds to the nearest index, an exact half going down: at pitch 100, 240 gives 2 and 260
    /// gives 3. c keeps its sign while along is its size, so a negative c is never rounded up: -60
    /// gives 0.
    /// </summary>
    private static int Nearest(float c, float along, float p)
    {
        var n = (int)(along / p);
        return (n + 0.5f) * p < c ? n + 1 : n;
    }

    private void StopGlide()
    {
        if (moveTweener is { IsDone: false } running)
        {
            running.Pause();
            running.Kill();
        }
        moveTweener = null;
    }

    /// <summary>
    /// Null until Init has found the group, and then spacing and paddings count as 0.
    /// </summary>
    private HorizontalOrVerticalLayoutGroup? Layout =>
        m_DragDirection == DragDirection.Vertical ? verticalLayout : horizontalLayout;

    private float Spacing => Layout?.spacing ?? 0f;
    private float Top => Layout?.padding.top ?? 0;
    private float Bottom => Layout?.padding.bottom ?? 0;
    private float Left => Layout?.padding.left ?? 0;
    private float Right => Layout?.padding.right ?? 0;

    /// <summary>
    /// The distance between neighbouring entries' starts at their unscaled size, the unit of all
    /// index arithmetic here.
    /// </summary>
    private float Pitch => (m_DragDirection == DragDirection.Vertical ? itemSize.Y : itemSize.X) + Spacing;

    /// <summary>
    /// Falls back to the scroll view's own height while no viewport is set.
    /// </summary>
    private float ViewportHeight => viewport?.Height ?? scrollRect?.rectTransform.Height ?? 0f;
}
