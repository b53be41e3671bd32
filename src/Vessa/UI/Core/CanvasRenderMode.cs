namespace Vessa.UI;

/// <summary>
/// Where a root canvas sits: over everything at screen size, or in front of a camera at a plane distance
/// (it still fills the screen; the camera decides its depth among cameras).
/// </summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
}
