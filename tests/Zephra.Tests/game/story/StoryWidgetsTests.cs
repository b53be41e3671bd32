/*
 * Tests three small story components, each on objects built inside the test. The spinner is
 * stepped for a set time and its rotation compared with a computed one, while the list entry and
 * the role switch are called directly and checked at once, without a frame.
 */
using System.Numerics;
using AVG;
using Vessa;
using Vessa.Tests.Support;
using Vessa.UI;

namespace ZephraEngine.Tests.Game.Story;

public sealed class StoryWidgetsTests : EngineTest
{
    [Theory]
    [InlineData(1f, 1f, 45f)]
    [InlineData(2f, 1f, 90f)]
    [InlineData(-1f, 2f, -90f)]
    public void The_spinner_turns_about_its_forward_axis_45_degrees_a_second_at_speed_1(float speed, float seconds, float degrees)
    {
        var spinner = new SceneObject("Spinner").AddComponent<SelfRotateScript>();
        spinner.Speed = speed;
        // The tilt separates the object's own forward axis from the world's, so a turn about the
        // wrong one would fail.
        spinner.Transform.LocalEulerAngles = new Vector3(30f, 0f, 0f);
        var before = spinner.Transform.LocalRotation;
        Host.FrameSeconds = 0.05f;
        Host.Step((int)MathF.Round(seconds / 0.05f));

        var expected = before * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, spinner.Transform.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void The_list_entry_takes_its_index_as_name_and_label_and_the_role_switch_needs_a_role()
    {
        var entry = new SceneObject("Item", typeof(RectTransform));
        var label = new SceneObject("Label", typeof(RectTransform), typeof(Text));
        label.Transform.SetParent(entry.Transform, false);
        var view = entry.AddComponent<ItemView>();
        // Hidden first, so that OnVisiable has to activate the entry as well as name it.
        entry.SetActive(false);

        view.OnVisiable(12);
        Assert.Equal(("12", "12", "12", true), (entry.Name, label.Name, label.GetComponent<Text>()!.text, entry.ActiveSelf));
        Assert.Same(entry.Transform, view.GetTransform());
        view.OnInvisibale();
        Assert.False(entry.ActiveSelf);

        var roles = new SceneObject("Roles").AddComponent<RoleManager>();
        // Role is still null here, and the call must return without throwing.
        roles.HideMainSceneRole();
        roles.role = new SceneObject("Role");
        roles.HideMainSceneRole();
        Assert.False(roles.role.ActiveSelf);
        roles.ShowMainSceneRole();
        Assert.True(roles.role.ActiveSelf);
    }
}
