/*
 * Checks how tweens follow the life of the object they are bound to, and how routines wait for
 * them. The Transform tweens bind themselves to their transform, so destroying its object, a
 * parent or its scene must end them without callbacks or errors. Routines run on a RoutineHost and
 * yield a tween through WaitFor, which writes to Log once the wait is over. A frame is a quarter
 * second.
 */
using System.Collections;
using System.Numerics;
using Vessa.Tweening;

namespace Vessa.Tests.Tweening;

public sealed class TweenTargetTests : TweenTest
{
    [Fact]
    public void Destroying_the_target_mid_tween_kills_it_quietly()
    {
        var obj = new SceneObject("moving");
        var tween = obj.Transform.TweenLocalPosition(new Vector3(100f, 0f, 0f), 1f).WithEase(Ease.Linear)
            .WhenUpdated(Note("update")).WhenCompleted(Note("done")).WhenKilled(Note("killed"));
        Host.Step(1);
        // The frame just played has logged an update; clearing it means that any entry from here
        // on comes from after the destruction.
        Log.Clear();

        EngineObject.DestroyImmediate(obj);
        Host.Step(4);

        Assert.True(tween.IsKilled);
        // The tween still refers to its destroyed target.
        Assert.Same(obj.Transform, tween.Target);
        Assert.Empty(Log);
        Assert.Empty(Errors);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Destroying_a_parent_kills_the_tweens_of_its_children()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var tween = child.Transform.TweenScale(2f, 1f);
        Host.Step(1);

        EngineObject.Destroy(parent);
        // Destroy takes effect at the end of a frame, so the tween gets a second frame in which to
        // notice.
        Host.Step(2);

        Assert.True(tween.IsKilled);
    }

    [Fact]
    public void A_tween_survives_a_scene_load_while_its_target_is_kept()
    {
        var kept = new SceneObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var gone = new SceneObject("gone");
        var keptTween = kept.Transform.TweenLocalPosition(Vector3.One, 1f);
        var goneTween = gone.Transform.TweenLocalPosition(Vector3.One, 1f);
        Host.Step(1);

        // A single load removes the objects of the old scene, apart from those marked to be kept.
        SceneManager.LoadScene("next", LoadSceneMode.Single);
        Host.Step(1);

        Assert.False(keptTween.IsDone);
        Assert.True(goneTween.IsKilled);
    }

    [Fact]
    public void A_routine_that_yields_a_tween_goes_on_when_it_completes()
    {
        var runner = new SceneObject("runner").AddComponent<RoutineHost>();
        runner.StartRoutine(WaitFor(Tweens.Create(() => Value, v => Value = v, 100f, 0.5f), "first"));

        Host.Step(1);
        Assert.Empty(Log);
        Host.Step(1);
        // The routine goes on in the very frame that completes the tween, the second of two, and
        // already sees the end value.
        Assert.Equal(["first resumed at 100"], Log);
    }

    [Fact]
    public void A_routine_that_yields_a_tween_goes_on_when_it_is_killed_or_loses_its_target()
    {
        var runner = new SceneObject("runner").AddComponent<RoutineHost>();
        var killed = Tweens.Create(() => Value, v => Value = v, 100f, 5f);
        var target = new SceneObject("target");
        var orphaned = target.Transform.TweenScale(3f, 5f);
        // The runner is an object of its own, so destroying the target doesn't stop the routine
        // that waits for its tween.
        runner.StartRoutine(WaitFor(killed, "killed"));
        runner.StartRoutine(WaitFor(orphaned, "orphaned"));
        Host.Step(1);

        killed.Kill();
        EngineObject.DestroyImmediate(target);
        Host.Step(1);

        Assert.Equal(2, Log.Count);
        // Only the label is compared, since the value at that moment depends on the default ease.
        Assert.StartsWith("killed resumed", Log[0]);
        Assert.StartsWith("orphaned resumed", Log[1]);
    }

    [Fact]
    public void A_routine_that_yields_an_endless_tween_waits_until_it_is_killed()
    {
        var runner = new SceneObject("runner").AddComponent<RoutineHost>();
        var endless = Tweens.Create(() => Value, v => Value = v, 1f, 0.25f).WithLoops(-1);
        runner.StartRoutine(WaitFor(endless, "endless"));

        // Twenty loops of one frame each: the end of a loop doesn't release the routine.
        Host.Step(20);
        Assert.Empty(Log);
        endless.Kill();
        Host.Step(1);
        Assert.Single(Log);
    }

    /// <summary>
    /// Yielding the tween suspends the routine until the tween is done, by whichever way it ends.
    /// </summary>
    private IEnumerator WaitFor(Tween tween, string label)
    {
        yield return tween;
        Log.Add($"{label} resumed at {Value}");
    }

    /// <summary>
    /// Needs no members: it only gives the routines a component to run on.
    /// </summary>
    private sealed class RoutineHost : Behaviour;
}
