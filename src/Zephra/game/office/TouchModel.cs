using System.Numerics;
using Vessa;
using Vessa.UI;

namespace OperationSim;

/// <summary>
/// Screen touches as down, move, end and click: from the first finger on phones, from the left mouse button
/// elsewhere. A touch that starts over the UI is left to the UI.
/// </summary>
public class TouchModel : Behaviour
{
    [NotPersisted] public Action<Vector2>? onDown;
    [NotPersisted] public Action<Vector2>? onMove;
    [NotPersisted] public Action<Vector2>? onEnd;
    [NotPersisted] public Action<Vector2>? onClick;

    /// <summary>The move since the previous event.</summary>
    public Vector2 DeltaPosition;

    public bool disableOnUI = true;

    private Vector2 _initPos;
    private Vector2 _lastPos;
    private float _touchTime;
    [Persist] private float _clickTime = 0.3f;
    [Persist] private float _clickMove = 50f;
    private bool _touchBegin;

    public bool IsTouching => _touchBegin;

    public float TouchTime => _touchTime;

    protected override void OnUpdate()
    {
        if (Application.IsMobilePlatform)
        {
            if (Input.TouchCount == 0)
                return;
            var touch = Input.GetTouch(0);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    Down(touch.Position);
                    break;
                case TouchPhase.Moved:
                    Move(touch.Position);
                    break;
                case TouchPhase.Stationary:
                    Hold();
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    End(touch.Position);
                    break;
            }
            return;
        }
        var position = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
            Down(position);
        else if (Input.GetMouseButton(0) && _touchBegin)
            Move(position);
        else if (Input.GetMouseButtonUp(0) && _touchBegin)
            End(position);
    }

    private void Down(Vector2 position)
    {
        if (disableOnUI && EventSystem.IsPointerOverUI())
            return;
        _touchTime = 0f;
        _initPos = position;
        _lastPos = position;
        _touchBegin = true;
        DeltaPosition = Vector2.Zero;
        onDown?.Invoke(position);
    }

    /// <summary>A finger held still: its press time grows all the same, so that a long press is no click.</summary>
    private void Hold()
    {
        if (_touchBegin)
            _touchTime += Time.DeltaTime;
    }

    private void Move(Vector2 position)
    {
        if (!_touchBegin)
            return;
        _touchTime += Time.DeltaTime;
        DeltaPosition = position - _lastPos;
        _lastPos = position;
        onMove?.Invoke(position);
    }

    private void End(Vector2 position)
    {
        if (!_touchBegin)
            return;
        _touchTime += Time.DeltaTime;
        _touchBegin = false;
        onEnd?.Invoke(position);
        if (_touchTime < _clickTime && Vector2.Distance(position, _initPos) < _clickMove)
            onClick?.Invoke(position);
    }
}
