using System.Numerics;
using AVG;
using Vessa;
using Vessa.Tests.Support;
using ZephraEngine.Tests.Events;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Game.Story;

/// <summary>
/// Base of the drag-and-drop tests: the UI camera "UIRoot/UICamera" away from the origin (orthographic,
/// looking along +z), pieces with box colliders in collider mode, and the pointer moved in screen pixels.
/// </summary>
public abstract class DragTest : EngineTest
{
    protected static readonly Vector3 CameraPosition = new(3f, -2f, -10f);

    protected DragTest()
    {
        LogWrapper.Reset();
        LogWrapper.MainThreadID = Environment.CurrentManagedThreadId;
        UIEventExtensionBase.curSelectObj = null;
        Console = new ConsoleCapture();
        var root = new SceneObject("UIRoot");
        var cameraObject = new SceneObject("UICamera");
        cameraObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        cameraObject.Transform.Position = CameraPosition;
        Camera = cameraObject.AddComponent<Camera>();
        Camera.orthographicSize = 5f;
        Host.FrameSeconds = 0.02f;
        Host.Step();
    }

    protected ConsoleCapture Console { get; }

    protected Camera Camera { get; }

    protected List<string> Logged => Console.Bodies();

    /// <summary>A piece of 1 × 1 world units at <paramref name="position"/>, taking its input from its collider.</summary>
    protected static UIEventExtensionBase Piece(string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider2D>();
        var piece = o.AddComponent<UIEventExtensionBase>();
        piece.useEventSystem = false;
        return piece;
    }

    protected Vector2 ScreenOf(Vector3 world)
    {
        var s = Camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }

    protected void PointAt(Vector3 world)
    {
        var s = ScreenOf(world);
        Host.Input.MoveMouse(s.X, s.Y);
    }

    protected void Press(Vector3 world)
    {
        PointAt(world);
        Host.Input.PressMouse();
        Host.Step();
    }

    protected void DragTo(Vector3 world, int frames = 1)
    {
        PointAt(world);
        Host.Step(frames);
    }

    protected void Release()
    {
        Host.Input.ReleaseMouse();
        Host.Step();
    }

    public override void Dispose()
    {
        Console.Dispose();
        UIEventExtensionBase.curSelectObj = null;
        LogWrapper.Reset();
        base.Dispose();
    }
}
