namespace Vessa;

/// <summary>What an asset of the catalogue is; its file extension says it.</summary>
public enum AssetKind
{
    Text,
    Texture,
    SpriteAtlas,
    AudioClip,
    Material,
    ShaderVariants,
    Template,
    Scene,
    AnimatorController,
}
