namespace Vessa.Tweening;

/// <summary>Something with a colour that colour and alpha tweens can drive (a graphic, a label, a sprite).</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
