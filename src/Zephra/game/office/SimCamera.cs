using System.Collections;
using System.Numerics;
using Vessa;
using ZephraEngine;

namespace OperationSim;

/// <summary>
/// The office camera: orthographic, moving only up and down the building. Drags scroll it, with inertia
/// after release and an elastic bounce past the top or bottom; scripts fly it to a height and zoom in, or zoom
/// back out, and hear when such a move begins and ends.
/// </summary>
public sealed class SimCamera : SceneSingleton<SimCamera>
{
    public const string IntoBeginEvent = "SIM_CAMERA_INTO_BEGIN";
    public const string IntoEndEvent = "SIM_CAMERA_INTO_END";
    public const string OutBeginEvent = "SIM_CAMERA_OUT_BEGIN";
    public const string OutEndEvent = "SIM_CAMERA_OUT_END";

    /// <summary>Height of the building's picture in world units, against which the limits are set for the screen's shape.</summary>
    private const float BuildingHeight = 24.36f;

    /// <summary>World width of the view on screens taller than 16:9.</summary>
    private const float ViewWidth = 11.25f;

    public float speed = 100f;
    public float top = 10f;
    public float conter = 14f;
    public float bottom;
    public int direction = 1;
    public bool bMoving;
    public float speedScroll;
    public float moveY = 10f;
    public float movedistance = -999f;
    public float moveSpeed = 1f;
    public float zoom_scale = 0.8f;
    public float final_size = 8f;
    public float origin_size = 10f;
    public float lock_height = -999f;
    public bool IsMove = true;
    public bool forbidDrag;
    public Camera? camera;
    public float extendHeight = 3f;
    public float bounceSpeed = 2f;
    public int targetFloor;

    private Routine? _routine;

    /// <summary>Whether a bounce, fly-in or zoom-out is running.</summary>
    public bool IsRoutineRunning => _routine is { IsDone: false };

    protected override void OnStart()
    {
        camera ??= GetComponent<Camera>();
        float h = Screen.Height;
        float w = Screen.Width;
        var a = h / w < 1.7777778f ? 20f : h * ViewWidth / w;
        var size = a * 0.5f;
        var e = (BuildingHeight - a) * 0.5f;
        bottom -= e;
        conter -= e;
        top += ScreenExtra();
        SetCameraSize(size);
        origin_size = size;
        final_size = size * zoom_scale;
        SetCameraY(bottom, 0f);
    }

    public void SetTopPoint(float height) => top = ScreenExtra() + height;

    public void SetBottomPoint(float height) => bottom = ScreenExtra() + height;

    public void SetCameraSize(float size)
    {
        if (camera is not null)
            camera.orthographicSize = size;
    }

    public float CameraSize => camera?.orthographicSize ?? origin_size;

    /// <summary>Sets the height, at most <paramref name="extend"/> past the limits; near a limit the glide stops.</summary>
    public void SetCameraY(float hight, float extend)
    {
        if (MathF.Abs(hight - top) < 1f || MathF.Abs(hight - bottom) < 1f)
            speedScroll = 0f;
        var y = Math.Clamp(hight, bottom - extend, MathF.Max(bottom - extend, top + extend));
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }

    public float Y => Transform.LocalPosition.Y;

    /// <summary>Scrolls by a drag of <paramref name="delta"/> screen pixels.</summary>
    public void Drag(Vector2 delta)
    {
        if (!IsMove || forbidDrag)
            return;
        var y = Y - delta.Y / speed;
        if (delta.Y != 0f)
        {
            direction = delta.Y > 0f ? 1 : -1;
            moveY = MathF.Abs(delta.Y / speed);
            var dt = Time.DeltaTime > 0f ? Time.DeltaTime : 1f / 60f;
            speedScroll = -moveY / dt * direction;
        }
        bMoving = true;
        SetCameraY(y, extendHeight);
    }

    /// <summary>The drag ended: past a limit the camera is set to bounce back, and drags wait for it.</summary>
    public void EndMove(Vector2 delta)
    {
        if (forbidDrag)
            return;
        GameLogger.Log("EndMove");
        bMoving = false;
        var y = Y;
        if (y > top || y < bottom)
        {
            direction = y > top ? -1 : 1;
            speedScroll = direction * bounceSpeed;
            moveY = MathF.Min(MathF.Abs(top - y), MathF.Abs(y - bottom));
            forbidDrag = true;
        }
    }

    /// <summary>Flies to <paramref name="move"/> (within the limits) and zooms in, from the next frame.</summary>
    public void MoveDistance(float move) => lock_height = movedistance = Math.Clamp(move, bottom, MathF.Max(bottom, top));

    public void CameraOut()
    {
        lock_height = bottom - 1f;
        StartCameraRoutine(ZoomOut());
    }

    public void SendEventToLua(string event_def) => LuaHelper.SendEvent(event_def);

    protected override void OnLateUpdate()
    {
        if (IsRoutineRunning)
            return;
        if (!bMoving)
        {
            var y = Y;
            if (y > top || y < bottom)
            {
                StartCameraRoutine(Bounce());
            }
            else if (MathF.Abs(speedScroll) > 0.5f)
            {
                var glided = Damping.SmoothDamp(y, y - direction * moveY, ref speedScroll, 1f, Time.DeltaTime);
                SetCameraY(glided, extendHeight);
            }
            if (movedistance >= bottom && !IsRoutineRunning)
                StartCameraRoutine(FlyIn());
        }
        if (lock_height >= bottom && MathF.Abs(Y - lock_height) >= 2f && !IsRoutineRunning)
            StartCameraRoutine(ZoomOut());
    }

    private float ScreenExtra() => (BuildingHeight - Screen.Height * ViewWidth / Math.Max(1, Screen.Width)) * 0.5f;

    private void StartCameraRoutine(IEnumerator body)
    {
        if (IsRoutineRunning)
            StopRoutine(_routine);
        _routine = StartRoutine(body);
    }

    /// <summary>
    /// Glides back to the limit passed. Near the limit the glide's speed drops to nothing; the bounce then
    /// ends on the limit itself, so that the next frame doesn't find the camera outside and bounce again.
    /// </summary>
    private IEnumerator Bounce()
    {
        while (true)
        {
            var y = Y;
            var limit = y > top ? top : bottom;
            if (MathF.Abs(speedScroll) <= 1f)
            {
                if (y > top || y < bottom)
                    SetCameraY(limit, 0f);
                break;
            }
            var next = Damping.SmoothDamp(y, limit, ref speedScroll, 0.5f, Time.DeltaTime);
            SetCameraY(next, MathF.Abs(speedScroll) > 1f ? extendHeight : 0f);
            yield return null;
        }
        _routine = null;
        forbidDrag = false;
        speedScroll = 0f;
    }

    private IEnumerator FlyIn()
    {
        SendEventToLua(IntoBeginEvent);
        if (lock_height < 0f)
            lock_height = movedistance;
        while (movedistance >= bottom && MathF.Abs(Y - movedistance) > 0.1f)
        {
            var y = Y + (movedistance - Y) * Math.Clamp(Time.DeltaTime * moveSpeed, 0f, 1f);
            SetCameraY(y, 0f);
            yield return null;
        }
        movedistance = bottom - 1f;
        while (MathF.Abs(CameraSize - final_size) > 0.5f)
        {
            SetCameraSize(CameraSize + (final_size - CameraSize) * Math.Clamp(Time.DeltaTime * moveSpeed, 0f, 1f));
            yield return null;
        }
        _routine = null;
        SendEventToLua(IntoEndEvent);
    }

    private IEnumerator ZoomOut()
    {
        SendEventToLua(OutBeginEvent);
        while (MathF.Abs(CameraSize - origin_size) > 0.1f)
        {
            SetCameraSize(CameraSize + (origin_size - CameraSize) * Math.Clamp(Time.DeltaTime * moveSpeed, 0f, 1f));
            yield return null;
        }
        _routine = null;
        lock_height = bottom - 1f;
        SendEventToLua(OutEndEvent);
    }
}
