/*
 * Checks that the text module takes its lookup function from the script caller while
 * OnAllModulesCreated runs, and keeps that outcome. Both tests install the module and finish
 * creation with a bare Runner; they differ in whether ScriptCaller.Current is set before or after
 * that call. The first also follows a looked-up text into a label.
 */
using Vessa;
using Vessa.UI;
using ZephraEngine.Tests.Events;

namespace ZephraEngine.Tests.Core;

public sealed class MultilingualTests : EngineRootTest
{
    [Fact]
    public void Texts_come_from_the_script_function_found_when_the_module_was_created()
    {
        var scripts = new RecordingScriptCaller("UIManager.GetMultilingualeStr")
        {
            Answer = (_, args) => (int)args[0]! == 7 ? ["Start"] : [null],
        };
        ScriptCaller.Current = scripts;
        ModuleManager.InstallModule<MultilingualyModule>();
        ModuleManager.OnAllModulesCreated(new SceneObject("runner").AddComponent<Runner>(), null);
        var module = ModuleManager.GetModule<MultilingualyModule>()!;

        Assert.Equal("Start", module.GetMultilingualeStr(7));
        Assert.Null(module.GetMultilingualeStr(8));

        var label = new SceneObject("label").AddComponent<Text>();
        label.text = "placeholder";
        // Suspended creation lets m_index and m_text be filled in before the component wakes;
        // AwakenTree then runs its creation, which replaces the placeholder.
        using (Engine.SuspendCreation())
        {
            var change = label.SceneObject.AddComponent<MultilingualAutoChange>();
            change.m_index = 7;
            change.m_text = label;
        }
        Engine.AwakenTree(label.SceneObject);
        Assert.Equal("Start", label.text);
    }

    [Fact]
    public void Without_the_script_function_creation_logs_the_failure_and_every_lookup_yields_none()
    {
        ModuleManager.InstallModule<MultilingualyModule>();
        ModuleManager.OnAllModulesCreated(new SceneObject("runner").AddComponent<Runner>(), null);
        // Set after creation, so an answer of "late" would reveal a lookup repeated on demand.
        ScriptCaller.Current = new RecordingScriptCaller("UIManager.GetMultilingualeStr") { Answer = (_, _) => ["late"] };

        Assert.Contains("[MultilingualManager] Init Failed!!!", Logged);
        Assert.Null(ModuleManager.GetModule<MultilingualyModule>()!.GetMultilingualeStr(1));
    }

    private sealed class Runner : Behaviour
    {
    }
}
