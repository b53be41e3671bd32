namespace Vessa;

/// <summary>Something drawn over the whole frame, after the cameras, the plain path and the UI: developer tools.</summary>
public interface IScreenOverlay
{
    void Draw(IDrawSurface surface);
}
