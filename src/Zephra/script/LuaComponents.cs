using Vessa;

/// <summary>
/// A ready-made, named list of an object's UI elements for its window script, one list per kind, filled in
/// the object template; the script takes a kind's list by key ("Image", "Button", ...) instead of
/// searching the object tree.
/// </summary>
public sealed class LuaComponents : Behaviour
{
    public List<LuaComponent> m_image_list = [];
    public List<LuaComponent> m_raw_image_list = [];
    public List<LuaComponent> m_text_list = [];
    public List<LuaComponent> m_btn_list = [];
    public List<LuaComponent> m_slider_list = [];
    public List<LuaComponent> m_scroll_view_list = [];
    public List<LuaComponent> m_smart_scroll_view_list = [];
    public List<LuaComponent> m_rect_trans_list = [];
    public List<LuaComponent> m_trans_list = [];
    public List<LuaComponent> m_animator_list = [];
    public List<LuaComponent> m_lua_component_list = [];
    public List<LuaComponent> m_set_texture_list = [];
    public List<LuaComponent> m_video_list = [];
    public List<LuaComponent> m_animation_list = [];
    public List<LuaComponent> m_text_blocking_list = [];

    private readonly Dictionary<string, List<LuaComponent>> m_components_dict = [];

    /// <summary>Kind key → list, filled on first use.</summary>
    public Dictionary<string, List<LuaComponent>> GetComponentsDict()
    {
        if (m_components_dict.Count == 0)
            Fill();
        return m_components_dict;
    }

    /// <summary>The list of kind <paramref name="key"/> (empty when the template lists none); null, with an error line, for an unknown kind.</summary>
    public List<LuaComponent>? GetLuaComponents(string key)
    {
        if (GetComponentsDict().TryGetValue(key, out var list))
            return list;
        ZephraEngine.LogWrapper.LogError("[LuaComponents][GetLuaComponents] can not find components!!! key  = " + key);
        return null;
    }

    private void Fill()
    {
        m_components_dict.Add("Image", m_image_list);
        m_components_dict.Add("RawImage", m_raw_image_list);
        m_components_dict.Add("Text", m_text_list);
        m_components_dict.Add("Button", m_btn_list);
        m_components_dict.Add("Slider", m_slider_list);
        m_components_dict.Add("ScrollView", m_scroll_view_list);
        m_components_dict.Add("SmartScrollView", m_smart_scroll_view_list);
        m_components_dict.Add("UIRectTransform", m_rect_trans_list);
        m_components_dict.Add("Transform", m_trans_list);
        m_components_dict.Add("Animator", m_animator_list);
        m_components_dict.Add("LuaComponents", m_lua_component_list);
        m_components_dict.Add("SetTexture", m_set_texture_list);
        m_components_dict.Add("VideoComponent", m_video_list);
        m_components_dict.Add("Animation", m_animation_list);
        m_components_dict.Add("TextBlocking", m_text_blocking_list);
    }
}
