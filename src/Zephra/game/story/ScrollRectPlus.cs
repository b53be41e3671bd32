using System.Numerics;
using Vessa;
using Vessa.Tweening;
using Vessa.UI;

namespace AVG;

/// <summary>
/// A scroll view that tells a snapping list how a fling is going: after the pointer lets go, every scroll
/// change inside the content's range (with inertia on) reports the vertical velocity, the last and the
/// current content y through <see cref="StopScrollCallBack"/>. A drag pauses the content's glide.
/// </summary>
public class ScrollRectPlus : ScrollRect
{
    /// <summary>(velocity y, last content y, current content y).</summary>
    public Action<float, float, float>? StopScrollCallBack;
    public Vector2 lastPosition;
    public bool isLoosen;
    public int itemID;

    private Action<Vector2>? _onChanged;

    protected override void OnCreate() => onValueChanged.AddListener(_onChanged = OnScrollChanged);

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (content is { IsAlive: true })
            Tweens.PauseOf(content);
        isLoosen = false;
        base.OnBeginDrag(eventData);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        isLoosen = true;
    }

    /// <summary>Hears its own scroll changes again after a list removed every listener.</summary>
    internal void ListenToOwnChanges()
    {
        if (_onChanged is not null)
        {
            onValueChanged.RemoveListener(_onChanged);
            onValueChanged.AddListener(_onChanged);
        }
    }

    private void OnScrollChanged(Vector2 normalized)
    {
        if (content is null)
            return;
        var v = normalized.Y;
        if (v > 0f && v < 1f && inertia)
        {
            var current = content.AnchoredPosition;
            if (isLoosen)
                StopScrollCallBack?.Invoke(velocity.Y, lastPosition.Y, current.Y);
            lastPosition = current;
        }
        else
        {
            isLoosen = false;
        }
    }
}
