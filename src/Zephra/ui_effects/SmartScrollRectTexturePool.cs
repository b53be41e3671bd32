using Vessa;
using ZephraEngine;

/// <summary>
/// Keeps track of the textures that recycling scroll views load for their entries, so that the ones no
/// live entry shows any more can be unloaded: when too many are loaded, when memory runs low, and all of
/// them when the scene is released. Lives with the scene that was active when it was made.
/// </summary>
public sealed class SmartScrollRectTexturePool : MonoSingleton<SmartScrollRectTexturePool>
{
    public int m_max_tex_count = 50;

    private readonly List<SmartScrollRect> m_current_rect = [];
    private readonly List<Texture2D> m_loadedTexture = [];
    private readonly List<Texture2D> m_usingTexture = [];
    private readonly List<SetTextureForScrollRect> m_scratch = [];

    public IReadOnlyList<Texture2D> LoadedTextures => m_loadedTexture;

    /// <summary>Records a texture an entry of <paramref name="rect"/> has just shown; at the limit, unused ones are unloaded.</summary>
    public void AddTexture(Texture2D tex, SmartScrollRect? rect)
    {
        if (rect is not null && !m_current_rect.Contains(rect))
            m_current_rect.Add(rect);
        if (!m_loadedTexture.Contains(tex))
            m_loadedTexture.Add(tex);
        if (m_loadedTexture.Count >= m_max_tex_count)
            UnLoadUnusedTexture();
    }

    public void UnLoadUnusedTexture()
    {
        LogWrapper.LogError("[SmartScrollRectTexturePool][UnLoadUnusedTexture] unLoadUnusedTexture");
        var inUse = GetCurrentUseTextures();
        for (var i = m_loadedTexture.Count - 1; i >= 0; i--)
        {
            var tex = m_loadedTexture[i];
            if (inUse.Contains(tex))
                continue;
            LogWrapper.LogInfo("UnLoadUnusedTexture", tex.Name);
            UnloadFromMemory(tex);
            m_loadedTexture.RemoveAt(i);
        }
    }

    /// <summary>The textures the live entries show, once per entry.</summary>
    public List<Texture2D> GetCurrentUseTextures()
    {
        m_usingTexture.Clear();
        foreach (var rect in m_current_rect)
        {
            if (!Alive(rect))
                continue;
            foreach (var entry in rect.LiveEntries.Values)
            {
                if (!entry.IsAlive)
                    continue;
                entry.GetComponentsInChildren(includeInactive: true, m_scratch);
                if (m_scratch.Count > 0 && m_scratch[0].m_texture is { } shown)
                    m_usingTexture.Add(shown);
                m_scratch.Clear();
            }
        }
        return m_usingTexture;
    }

    /// <summary>Unloads every texture and forgets every scroll view.</summary>
    public void Release()
    {
        foreach (var tex in m_loadedTexture)
            UnloadFromMemory(tex);
        m_current_rect.Clear();
        m_loadedTexture.Clear();
    }

    protected override void OnCreate()
    {
        if (!OnAwake(false))
            return;
        Application.LowMemory += OnLowMemory;
    }

    protected override void OnDestroy() => Application.LowMemory -= OnLowMemory;

    private void OnLowMemory()
    {
        LogWrapper.LogInfo("[SmartScrollRectTexturePool][OnLowMemory] low memory!!!");
        UnLoadUnusedTexture();
    }

    // The one texture's memory, not a release of its load through the asset system.
    private static void UnloadFromMemory(Texture2D tex) => DestroyImmediate(tex);
}
