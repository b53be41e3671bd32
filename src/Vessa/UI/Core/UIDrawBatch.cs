namespace Vessa.UI;

/// <summary>
/// A run of triangles drawn with one texture (null: plain white), one material and one clip rectangle.
/// Its indexes point into the draw list's vertices.
/// </summary>
public readonly record struct UIDrawBatch(Texture2D? Texture, Material? Material, int IndexStart, int IndexCount, ClipRect Clip, Canvas Canvas);
