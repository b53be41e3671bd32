/*
 * Checks scene counts and build indexes, deferred unloading, and that a transform keeps its world
 * pose when its parent changes. Each test gets a reset engine and a headless host from EngineTest,
 * then drives the static SceneManager or a small object tree directly. Only the unload test
 * advances a frame, with Host.Step, because the unload completes there.
 */
using System.Numerics;
using Vessa;
using Vessa.Tests.Support;

namespace Vessa.Tests.Scenes;

public sealed class SceneBuildAndUnloadTests : EngineTest
{
    [Fact]
    public void Build_index_is_the_place_in_the_build_list_and_minus_one_for_others()
    {
        SceneManager.SetBuildScenes(["MainScene", "LoginScene"]);
        var main = SceneManager.LoadScene("MainScene", LoadSceneMode.Single);
        var login = SceneManager.LoadScene("LoginScene", LoadSceneMode.Additive);
        var extra = SceneManager.LoadScene("BallKingScene", LoadSceneMode.Additive);
        EngineObject.DontDestroyOnLoad(new SceneObject("kept"));

        Assert.Equal([0, 1, -1], new[] { main, login, extra }.Select(s => s.BuildIndex));
        Assert.Equal(3, SceneManager.LoadedSceneCount);
        // SceneCount also counts the scene that holds kept objects (3 + 1 = 4), but GetSceneAt
        // accepts only 0 to 2, so LoadedSceneCount is the bound for a loop over it.
        Assert.Equal(4, SceneManager.SceneCount);
        Assert.Same(extra, SceneManager.GetSceneAt(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => SceneManager.GetSceneAt(3));
        Assert.Throws<ArgumentException>(() => SceneManager.SetBuildScenes(["A", "A"]));
        Assert.Throws<ArgumentException>(() => SceneManager.SetBuildScenes(["A", " "]));
    }

    [Fact]
    public void Async_unload_ends_in_the_next_frame_and_a_second_one_unloads_nothing()
    {
        var main = SceneManager.LoadScene("MainScene", LoadSceneMode.Single, _ => new SceneObject("home"));
        var extra = SceneManager.LoadScene("Extra", LoadSceneMode.Additive, _ => new SceneObject("piece"));
        var done = new List<bool>();

        var op = SceneManager.UnloadSceneAsync(extra);
        // The scene is still loaded, so a second request is accepted; both end in the same step,
        // but this one reports Unloaded false.
        var again = SceneManager.UnloadSceneAsync(extra);
        op.Completed += o => done.Add(o.Unloaded);
        again.Completed += o => done.Add(o.Unloaded);
        Assert.True(extra.IsLoaded);
        Assert.Empty(done);

        Host.Step();

        Assert.False(extra.IsLoaded);
        Assert.Equal([true, false], done);
        Assert.Equal([main], SceneManager.LoadedScenes);
        Assert.True(SceneManager.UnloadSceneAsync(extra).IsDone);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_of_plain_and_rectangle_transforms()
    {
        var root = new SceneObject("Root");
        root.Transform.Position = new Vector3(3, -2, 0);
        root.Transform.LocalScale = new Vector3(2, 2, 1);
        var center = new SceneObject("Center");
        center.Transform.SetParent(root.Transform, false);
        center.Transform.LocalPosition = new Vector3(10, 5, 0);
        center.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        center.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var plain = new SceneObject("Plain");
        plain.Transform.SetParent(center.Transform, false);
        // World position by hand: 4 * 0.5 turned by 90 degrees is (0, 2), plus (10, 5) is (10, 7)
        // under Root, and times 2 plus (3, -2) is (23, 12). After the move to Root the local
        // position must therefore become (10, 7, 0).
        plain.Transform.LocalPosition = new Vector3(4, 0, 0);

        var canvas = new SceneObject("Canvas", typeof(RectTransform));
        var panel = new SceneObject("Panel", typeof(RectTransform));
        panel.Transform.SetParent(canvas.Transform, false);
        var panelRect = (RectTransform)panel.Transform;
        panelRect.SizeDelta = new Vector2(200, 100);
        panelRect.AnchoredPosition = new Vector2(30, 40);
        panel.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var target = new SceneObject("CardMoveTarget", typeof(RectTransform));
        target.Transform.SetParent(panel.Transform, false);
        var targetRect = (RectTransform)target.Transform;
        // Anchoring to a corner makes the anchored position depend on the parent's rectangle, so
        // it cannot simply be carried over to the canvas.
        targetRect.AnchorMin = targetRect.AnchorMax = new Vector2(1, 0);
        targetRect.SizeDelta = new Vector2(20, 20);
        targetRect.AnchoredPosition = new Vector2(-15, 25);

        foreach (var (moved, newParent) in new[] { (plain, root), (target, canvas) })
        {
            var t = moved.Transform;
            var (position, rotation, scale) = (t.Position, t.Rotation, t.LossyScale);
            // Without the false argument used in the setup, SetParent must recompute the local
            // values to hold the world pose read just before.
            t.SetParent(newParent.Transform);
            Assert.Same(newParent.Transform, t.Parent);
            AssertNear(position, t.Position);
            AssertNear(scale, t.LossyScale);
            // The dot product is the cosine of half the angle between the rotations, so this
            // allows about 1.6 degrees.
            Assert.True(Quaternion.Dot(rotation, t.Rotation) > 0.9999f, moved.Name);
        }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"{expected} != {actual}");
}
