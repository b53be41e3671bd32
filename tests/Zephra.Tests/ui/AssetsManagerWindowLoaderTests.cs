/*
 * Puts one window template into an in-memory package and opens it through WindowManager, next to a
 * name the package lacks. The constructor clears static state before it starts the engine with
 * that package, and Dispose ends the console capture and resets the log again. The test steps
 * frames until both outcomes have shown, then checks them together.
 */
using System.Text;
using Vessa;
using Vessa.Tests.Assets;
using ZephraEngine.Tests.Events;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.UI;

/// <summary>Windows from real templates in a bundle, through the asset manager.</summary>
public sealed class AssetsManagerWindowLoaderTests : AssetTest
{
    private readonly ConsoleCapture _console = new();

    public AssetsManagerWindowLoaderTests()
    {
        LogWrapper.Reset();
        ScriptCaller.Reset();
        // The loader is static and would carry over from another test, so it is cleared to let the
        // asset manager serve the requests.
        WindowManager.Loader = null;
        var template = Encoding.UTF8.GetBytes("""
            {
              "name": "Shop",
              "components": [ { "type": "Vessa.UI.Canvas" } ],
              "children": [ { "name": "BackGround" } ]
            }
            """);
        Start(new TestPackage().Add("Assets/GUI/Windows/Shop.orlet", template));
    }

    public override void Dispose()
    {
        _console.Dispose();
        LogWrapper.Reset();
        base.Dispose();
    }

    [Fact]
    public void A_window_is_made_from_its_template_key_and_a_missing_one_is_reported_by_both_managers()
    {
        Window? shop = null;
        WindowManager.Get().Open("Shop", w => shop = w);
        var missing = false;
        WindowManager.Get().Open("Nowhere", _ => missing = true);

        // Both loads finish on later frames, so the wait needs the window and the error line
        // together; otherwise an assert below could run too early.
        Assert.True(StepUntil(() => shop is not null && _console.Bodies().Contains("Res:Nowhere Not Exists")));

        Assert.IsType<LuaWindow>(shop);
        Assert.Equal("Shop", shop!.SceneObject.Name);
        Assert.Same(WindowManager.Get().Transform, shop.Transform.Parent);
        Assert.True(WindowManager.Get().IsOpen("Shop"));
        Assert.Equal(1, shop.SortingOrder);
        Assert.False(missing);
        var lines = _console.Bodies();
        Assert.Contains("[AssetsManager][LoadAssetAsync] load asset failed!!! path : Assets/GUI/Windows/Nowhere.orlet", lines);
        Assert.Contains("Res:Nowhere Not Exists", lines);
    }
}
