using Vessa;

namespace ZephraEngine;

/// <summary>The texture of an entry of a recycling scroll view: every texture it shows is handed to the scroll views' texture pool.</summary>
public sealed class SetTextureForScrollRect : SetTexture
{
    protected override void OnTextureShown(Texture2D texture)
    {
        var scrollRect = GetComponentInParent<SmartScrollRect>(includeInactive: true);
        if (scrollRect is not null)
            SmartScrollRectTexturePool.Get().AddTexture(texture, scrollRect);
    }
}
