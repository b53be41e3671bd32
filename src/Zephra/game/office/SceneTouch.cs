/*
 * Hooks handlers into the touch callbacks at start: moves and releases drive SimCamera, while
 * clicks become a Lua event carrying the transform hit.
 */
using System.Numerics;
using Vessa.Lua;
using ZephraEngine;

namespace OperationSim;

/// <summary>The office's touches: drags scroll the camera, a click on a seat is sent to the scripts.</summary>
public sealed class SceneTouch : TouchModel
{
    public const string ClickFloorFunction = "OperationSim.ModelTouch.ClickFloor";

    private LuaFunction? _clickFloor;

    protected override void OnStart()
    {
        // Looks the camera up on each call, so drags without one do nothing.
        onMove = _ => SimCamera.Instance?.Drag(DeltaPosition);
        onEnd = _ => SimCamera.Instance?.EndMove(DeltaPosition);
        onClick = OnClickSeat;
        _clickFloor = LuaManager.GetCurrent()?.GetEnv()?.GetFunction(ClickFloorFunction);
    }

    protected override void OnDestroy()
    {
        _clickFloor?.Dispose();
        _clickFloor = null;
    }

    /// <summary>
    /// Ignores the position passed in: GetSeatTrans reads the pointer itself, and a miss sends
    /// nothing.
    /// </summary>
    private static void OnClickSeat(Vector2 position)
    {
        if (CompanyManager.GetSeatTrans() is { } seat)
            LuaHelper.SendEvent(CompanyManager.SeatClickEvent, seat);
    }
}
