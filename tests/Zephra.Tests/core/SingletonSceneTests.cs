/*
 * Tests SceneSingleton, which finds its instance among the objects placed in the scenes and does
 * not make one. Reading Instance gives null when there is nothing usable, and warns if an instance
 * had been valid earlier. The tests place, hide or destroy objects, then check Instance, Valid and
 * the captured console lines.
 */
using Vessa;
using Vessa.Tests.Support;
using ZephraEngine;

namespace Zephra.Tests.Core;

public sealed class SingletonSceneTests : EngineTest
{
    private readonly List<(ConsoleChannel Channel, string Line)> _lines = [];

    public SingletonSceneTests() => EngineConsole.Logged += OnLine;

    public override void Dispose()
    {
        EngineConsole.Logged -= OnLine;
        base.Dispose();
    }

    [Fact]
    public void Before_any_instance_existed_there_is_none_and_no_warning()
    {
        Assert.Null(NeverPlaced.Instance);
        Assert.False(NeverPlaced.Valid);
        Assert.Empty(_lines);
    }

    [Fact]
    public void An_active_instance_is_found_and_valid_but_an_inactive_one_is_not_found()
    {
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        hidden.AddComponent<Placed>();
        // An inactive object counts as absent, and since no Placed was valid before, the read
        // gives no warning.
        Assert.Null(Placed.Instance);

        var placed = new SceneObject("placed").AddComponent<Placed>();

        Assert.Same(placed, Placed.Instance);
        Assert.True(Placed.Valid);
        Assert.Empty(_lines);
    }

    [Fact]
    public void Reading_it_after_its_destruction_warns_and_gives_none()
    {
        var placed = new SceneObject("placed").AddComponent<Destroyed>();
        // This read matters: it lets the singleton see a valid instance before the destruction.
        Assert.Same(placed, Destroyed.Instance);

        EngineObject.DestroyImmediate(placed.SceneObject);

        Assert.False(Destroyed.Valid);
        Assert.Null(Destroyed.Instance);
        // Exactly one line is expected although Valid was read as well, so only the Instance read
        // warns.
        Assert.Equal([(ConsoleChannel.Warning, "You should not use the Destroyed after it already destory!")], _lines);
    }

    [Fact]
    public void An_instance_destroyed_at_the_end_of_the_frame_is_not_found_in_the_same_frame_but_another_live_one_is()
    {
        var doomed = new SceneObject("doomed").AddComponent<Destroyed>();
        Assert.Same(doomed, Destroyed.Instance);

        EngineObject.Destroy(doomed.SceneObject);
        // The object is still alive until the frame ends, yet its pending destruction already
        // hides it.
        Assert.Null(Destroyed.Instance);
        var next = new SceneObject("next").AddComponent<Destroyed>();

        // An earlier loss does not block the type: a new live instance is picked up in the same
        // frame.
        Assert.Same(next, Destroyed.Instance);
        Assert.True(Destroyed.Valid);
    }

    private void OnLine(ConsoleChannel channel, string line) => _lines.Add((channel, line));

    // One type per test: whether an instance was ever valid is kept for the life of the process.
    private sealed class NeverPlaced : SceneSingleton<NeverPlaced>
    {
    }

    private sealed class Placed : SceneSingleton<Placed>
    {
    }

    private sealed class Destroyed : SceneSingleton<Destroyed>
    {
    }
}
