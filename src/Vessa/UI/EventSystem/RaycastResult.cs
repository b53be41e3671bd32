using System.Numerics;

namespace Vessa.UI;

/// <summary>A graphic under the pointer: what was hit, by which raycaster, and where it draws.</summary>
public struct RaycastResult
{
    public SceneObject? sceneObject;
    public Graphic? graphic;
    public GraphicRaycaster? module;
    public float distance;
    public int index;

    /// <summary>Drawing position of the graphic (larger draws later, on top).</summary>
    public int depth;

    public int sortingLayer;
    public int sortingOrder;
    public Vector2 screenPosition;
    public Vector3 worldPosition;

    public readonly bool isValid => sceneObject is not null && module is not null;

    public void Clear() => this = default;
}
