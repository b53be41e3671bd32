namespace Vessa.Raylib;

/// <summary>Saves what has been drawn so far this frame. Call it between BeginDrawing and EndDrawing.</summary>
internal static class ScreenCapture
{
    /// <summary>Writes the picture to <paramref name="fullPath"/> (the extension picks the format); false when it could not.</summary>
    public static bool Save(string fullPath)
    {
        var folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        // The screen holds only what the batch has flushed; TakeScreenshot would also drop the folder.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            return Raylib_cs.Raylib.ExportImage(image, fullPath);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }
}
