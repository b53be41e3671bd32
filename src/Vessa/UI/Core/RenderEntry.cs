using System.Numerics;

namespace Vessa.UI;

/// <summary>One graphic as the last UI pass found it: where it maps to the screen and what clips it.</summary>
internal struct RenderEntry
{
    public Graphic Graphic;
    public Matrix4x4 LocalToScreen;
    public ClipRect Clip;
    public GraphicRaycaster? Raycaster;

    /// <summary>A mask's own graphic when the mask hides it: hit, not drawn.</summary>
    public bool Hidden;
}
