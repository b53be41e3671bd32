using System.Numerics;

namespace Vessa.UI;

/// <summary>A component on a graphic or its parents that can turn a pointer hit down.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera);
}
