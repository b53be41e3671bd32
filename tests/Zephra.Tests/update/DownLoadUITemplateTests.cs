/*
 * Checks that the packed sample carries a complete update window and that the window starts in the
 * right state. One test searches the packed files, one builds a second window straight from the
 * packed folder, and one looks at the window that the base constructor has already made. The
 * packed folder is shared by the whole run, so it is only read here.
 */
using Vessa;
using Vessa.UI;

namespace ZephraEngine.Tests.Update;

/// <summary>The update window as the packer ships it: a built-in template, outside the bundles, with every control the screen drives.</summary>
public sealed class DownLoadUITemplateTests : DownLoadUITest
{
    [Fact]
    public void The_packed_package_carries_the_window_in_its_builtin_folder_and_not_in_a_bundle()
    {
        Assert.True(File.Exists(Path.Combine(PackedSample, BuiltinResources.FolderName, DownLoadUI.TemplateFile)));
        // Leaves out the builtin folder by its name between two separators, then reads the
        // remaining .json and .txt files as text. The window's name in one of them would mean that
        // it is also listed outside its template.
        var catalogue = Directory.GetFiles(PackedSample, "*", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + BuiltinResources.FolderName + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            .Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".txt", StringComparison.Ordinal))
            .Select(File.ReadAllText);
        Assert.DoesNotContain(catalogue, text => text.Contains(DownLoadUI.WindowName, StringComparison.Ordinal));
    }

    [Fact]
    public void Made_from_the_packed_folder_every_control_is_wired_under_its_own_name()
    {
        // Points the template lookup at the packed folder itself rather than at the copy in the
        // test's own package.
        Application.PackageDataPath = PackedSample;
        var window = BuiltinResources.Instantiate(DownLoadUI.TemplateFile);

        Assert.NotNull(window);
        Assert.Equal(DownLoadUI.WindowName, window.Name);
        var screen = window.GetComponent<DownLoadUI>()!;
        Assert.NotNull(screen);
        // Pairs each field with the object name expected for it, so that a failure can name the
        // control. The spellings cencel and comfirm are part of those names: a rename has to
        // change template, field and tests together.
        var controls = new (string Name, Component? Control)[]
        {
            ("slider", screen.slider), ("desc", screen.desc), ("msgBoxDesc", screen.msgBoxDesc),
            ("msgBoxSure", screen.msgBoxSure), ("msgBoxCencel", screen.msgBoxCencel), ("msgBoxExit", screen.msgBoxExit),
            ("progressText", screen.progressText), ("comfirmText", screen.comfirmText), ("sliderSpeedText", screen.sliderSpeedText),
        };
        foreach (var (name, control) in controls)
        {
            Assert.True(control is not null, name + " is not set");
            Assert.Equal(name, control.SceneObject.Name);
            Assert.True(control.SceneObject.Transform.IsChildOf(window.Transform), name + " is not inside the window");
        }
        // Checked apart from the table because msgBox is a scene object, not a component.
        Assert.NotNull(screen.msgBox);
        Assert.Equal("msgBox", screen.msgBox.Name);
        Assert.Equal("", screen.testStr);
        // The dialog's parts sit inside the dialog; the confirm label is the confirm button's.
        foreach (var part in new Component[] { screen.msgBoxDesc!, screen.msgBoxSure!, screen.msgBoxCencel!, screen.msgBoxExit! })
            Assert.True(part.SceneObject.Transform.IsChildOf(screen.msgBox.Transform));
        Assert.True(screen.comfirmText!.SceneObject.Transform.IsChildOf(screen.msgBoxSure!.SceneObject.Transform));
        // File reports run from 0 to 1 and are shown unscaled, 0.3 as a value of 0.3, so the
        // slider needs just this range.
        Assert.Equal(0f, screen.slider!.minValue);
        Assert.Equal(1f, screen.slider.maxValue);
    }

    [Fact]
    public void On_creation_the_dialog_the_slider_and_the_percentage_are_hidden()
    {
        // The base constructor has stepped one frame but nothing has called Start, so this is the
        // state before any check. The status line alone is already visible, ready for its first
        // text.
        Assert.False(Screen.msgBox!.ActiveSelf);
        Assert.False(Screen.slider!.SceneObject.ActiveSelf);
        Assert.False(Screen.progressText!.SceneObject.ActiveSelf);
        Assert.True(Screen.desc!.SceneObject.ActiveInHierarchy);
        Assert.Equal<Action<float, float>>(DownLoadUI.UpdateCurrentProgress, ThreadManager.CurrentProgress);
    }
}
