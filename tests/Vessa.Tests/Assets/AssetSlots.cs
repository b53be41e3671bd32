using Vessa;

namespace Vessa.Tests.Assets;

/// <summary>A component with a field of every asset kind, for templates and scenes that refer to assets.</summary>
public sealed class AssetSlots : Behaviour
{
    public static int CreatedCount;

    public TextAsset? text;
    public Texture2D? texture;
    public Sprite? sprite;
    public Sprite? atlasSprite;
    public SpriteAtlas? atlas;
    public AudioClip? clip;
    public Material? material;
    public ShaderVariantCollection? shaders;
    public List<Sprite> icons = [];

    protected internal override void OnCreate() => CreatedCount++;
}
