using System.Diagnostics.CodeAnalysis;
using AssetBundleManagement;
using Vessa;
using Vessa.UI;

namespace ZephraEngine;

/// <summary>
/// Shows a texture, loaded by asset key, in the raw image beside it. Only the texture of the latest request
/// is shown: a load that arrives after a newer request is dropped.
/// </summary>
public class SetTexture : Behaviour
{
    private static Action<string, Action<Texture2D?>>? s_loader;

    public RawImage? m_rawImage;
    public Texture2D? m_texture;

    private string m_requestedKey = "";

    /// <summary>
    /// Loads a texture by key and calls back once on a later frame with it, or null when it can't; through the
    /// asset manager unless set (null sets it back).
    /// </summary>
    [AllowNull]
    public static Action<string, Action<Texture2D?>> Loader
    {
        get => s_loader ?? LoadThroughAssetsManager;
        set => s_loader = value;
    }

    /// <summary>The key of the latest request; empty once a texture is shown directly.</summary>
    public string RequestedKey => m_requestedKey;

    public void SetTextureByKey(string key)
    {
        m_requestedKey = key ?? "";
        if (m_requestedKey.Length == 0)
            return;
        var requested = m_requestedKey;
        Loader(requested, texture =>
        {
            // A failed load has been logged by the loader; the image keeps what it showed.
            if (texture is not null && IsAlive && requested == m_requestedKey)
                Show(texture);
        });
    }

    /// <summary>Shows <paramref name="texture"/> at once; a load still running is dropped when it arrives.</summary>
    public void SetTextureDirect(Texture2D texture)
    {
        m_requestedKey = "";
        Show(texture);
    }

    /// <summary>Runs after a texture has been put on the image.</summary>
    protected virtual void OnTextureShown(Texture2D texture)
    {
    }

    protected override void OnCreate() => m_rawImage ??= GetComponent<RawImage>();

    private void Show(Texture2D texture)
    {
        m_texture = texture;
        if (m_rawImage is not null)
            m_rawImage.texture = texture;
        OnTextureShown(texture);
    }

    private static void LoadThroughAssetsManager(string key, Action<Texture2D?> onDone) =>
        AssetsManager.Get().LoadAssetAsync<Texture2D>(key, AssetReleaseType.NoReference).Completed +=
            h => onDone(h.Status == AssetStatus.Succeeded ? h.Result : null);
}
