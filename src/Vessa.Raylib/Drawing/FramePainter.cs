using Raylib_cs;

namespace Vessa.Raylib;

/// <summary>
/// Draws one frame into the window: the default background, then the cameras by depth with their sprites,
/// then the plain path (coloured rectangles and labels) over them, then the UI canvases, then the screen
/// overlays on top.
/// </summary>
public sealed class FramePainter
{
    private readonly RaylibDrawSurface _surface;

    public FramePainter(ITextureDevice device, ITextPainter? textPainter = null)
    {
        Textures = new GpuTextureCache(device);
        World = new WorldPainter(Textures);
        UI = new UIPainter(Textures);
        _surface = new RaylibDrawSurface(textPainter ?? new AtlasTextPainter(Textures)) { ClearsScreen = false };
    }

    public GpuTextureCache Textures { get; }

    public WorldPainter World { get; }

    public UIPainter UI { get; }

    public ITextPainter TextPainter
    {
        get => _surface.TextPainter;
        set => _surface.TextPainter = value;
    }

    public void Draw()
    {
        var width = Raylib_cs.Raylib.GetScreenWidth();
        var height = Raylib_cs.Raylib.GetScreenHeight();
        // What shows where no camera clears (the first one clears nothing, or there is none).
        Raylib_cs.Raylib.ClearBackground(RaylibColors.From(DrawPass.DefaultBackground));
        World.Draw(width, height);
        DrawPass.Render(_surface);
        Rlgl.DrawRenderBatchActive();
        UI.Draw(height);
        if (OverlayPass.Count > 0)
        {
            OverlayPass.Render(_surface);
            Rlgl.DrawRenderBatchActive();
        }
        Textures.EndFrame();
    }

    /// <summary>Frees the GPU textures; call before the window closes.</summary>
    public void Release() => Textures.Clear();
}
