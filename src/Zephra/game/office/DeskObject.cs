using System.Numerics;
using Vessa;

namespace OperationSim;

/// <summary>A desk of a floor: its seat number, where its worker sits, and its parts.</summary>
public sealed class DeskObject : Behaviour
{
    public int DeskIndex;

    /// <summary>Set by the floor's set-up.</summary>
    public int FloorNum;

    [Persist] private Transform? _sitPoint;

    // The desk's parts are set by the scene document.
#pragma warning disable CS0649
    [Persist] private SpriteRenderer? _desk;
    [Persist] private SpriteRenderer? _computer;
    [Persist] private SpriteRenderer? _shadow;
    [Persist] private SpriteRenderer? _chair;
    [Persist] private SpriteRenderer? _chairHead;
    [Persist] private SpriteRenderer? _chairHandle;
    [Persist] private SpriteRenderer? _chairSeat;
    [Persist] private SceneObject? _addEff;
    [Persist] private SceneObject? _production;
#pragma warning restore CS0649

    /// <summary>Where the worker sits: the sit point, or the desk itself without one.</summary>
    public Transform SitPoint
    {
        get => _sitPoint is { IsAlive: true } sit ? sit : Transform;
        set => _sitPoint = value;
    }

    public SpriteRenderer? Desk => _desk;
    public SpriteRenderer? Computer => _computer;
    public SpriteRenderer? Shadow => _shadow;
    public SpriteRenderer? Chair => _chair;
    public SpriteRenderer? ChairHead => _chairHead;
    public SpriteRenderer? ChairHandle => _chairHandle;
    public SpriteRenderer? ChairSeat => _chairSeat;
    public SceneObject? AddEff => _addEff;
    public SceneObject? Production => _production;

    public void SetHighLight(bool show) => Transform.LocalScale = new Vector3(show ? 1.05f : 1f);
}
