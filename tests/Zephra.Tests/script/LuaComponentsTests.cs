/*
 * Tests the component that maps the name of a control kind, such as "Button", to a list of named
 * references. The lists are filled by hand or by building a template, then read back through
 * GetComponentsDict or GetLuaComponents.
 */
using Vessa;
using Vessa.UI;

namespace ZephraEngine.Tests.Script;

public sealed class LuaComponentsTests : ScriptHostTest
{
    private readonly LuaComponents _components = new SceneObject("Window").AddComponent<LuaComponents>();

    [Fact]
    public void The_map_holds_the_fifteen_kinds_in_order_over_the_template_lists()
    {
        var dict = _components.GetComponentsDict();

        // The sequences are compared in order, so moving a kind fails the test just as dropping
        // one does.
        Assert.Equal(
            ["Image", "RawImage", "Text", "Button", "Slider", "ScrollView", "SmartScrollView", "UIRectTransform", "Transform",
             "Animator", "LuaComponents", "SetTexture", "VideoComponent", "Animation", "TextBlocking"],
            dict.Keys);
        // The map holds the very lists of the fields, not copies, so a control added to a field's
        // list can be found through the map.
        Assert.Same(_components.m_btn_list, dict["Button"]);
        Assert.Same(_components.m_text_blocking_list, dict["TextBlocking"]);
    }

    [Fact]
    public void An_empty_kind_gives_its_empty_list_and_an_unknown_one_is_logged_and_gives_none()
    {
        var button = new SceneObject("Start").AddComponent<Button>();
        _components.m_btn_list.Add(new LuaComponent { m_name = "Start", m_component = button });

        var images = _components.GetLuaComponents("Image");
        var buttons = _components.GetLuaComponents("Button");
        var unknown = _components.GetLuaComponents("Toggle");

        // A known kind without controls gives an empty list, while an unknown kind gives null.
        // Callers can tell the two apart.
        Assert.NotNull(images);
        Assert.Empty(images);
        Assert.Same(button, Assert.Single(buttons!).m_component);
        Assert.Null(unknown);
        // The whole list is compared, so the lookup of the empty Image kind must have logged no
        // error.
        Assert.Equal(["[LuaComponents][GetLuaComponents] can not find components!!! key  = Toggle"], ErrorLines);
    }

    [Fact]
    public void A_template_fills_the_lists_with_named_references_to_its_controls()
    {
        // A "ref" names an object of the template and "component" the type wanted on it. The
        // children come after the components that refer to them, so the references can only be
        // resolved once the tree is known.
        var root = ObjectDocument.Parse("""
            {
              "name": "LoginWindow",
              "components": [
                {"type": "LuaComponents", "fields": {
                  "m_btn_list": [{"m_name": "Start", "m_component": {"ref": "Start", "component": "Vessa.UI.Button"}}],
                  "m_trans_list": [{"m_name": "Panel", "m_component": {"ref": "Panel", "component": "Vessa.Transform"}}]
                }}
              ],
              "children": [
                {"name": "Start", "components": [{"type": "Vessa.UI.Button"}]},
                {"name": "Panel"}
              ]
            }
            """).Build().Root;
        var components = root.GetComponent<LuaComponents>()!;

        var start = Assert.Single(components.GetLuaComponents("Button")!);
        var panel = Assert.Single(components.GetLuaComponents("Transform")!);

        Assert.Equal("Start", start.m_name);
        // Same, not Equal: the reference must be the control in the built tree itself.
        Assert.Same(root.Find("Start")!.GetComponent<Button>(), start.m_component);
        Assert.Same(root.Find("Panel")!.Transform, panel.m_component);
    }
}
