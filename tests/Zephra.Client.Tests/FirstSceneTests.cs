/*
 * Builds the first scene on a headless 540 by 960 host, steps frames by hand and checks the
 * camera's background and the counter's text and place.
 */
using Vessa;

namespace Zephra.Client.Tests;

public class FirstSceneTests
{
    [Fact]
    public void The_counter_shows_the_current_frame_at_the_top_left_over_the_background()
    {
        // The engine is shared by the whole process, so it is reset before the test and again in
        // the finally block, even when an assertion fails.
        Engine.Reset();
        try
        {
            var host = new HeadlessHost(540, 960);
            var scene = FirstScene.Build();
            host.Step(3);

            var camera = Assert.Single(scene.RootObjects.Select(o => o.GetComponent<Camera>()).OfType<Camera>());
            Assert.Equal(FirstScene.Background, camera.backgroundColor);
            var label = Assert.Single(scene.RootObjects.Select(o => o.GetComponent<TextLabel>()).OfType<TextLabel>());
            Assert.Equal("frame 3", label.text);
            // y is up: the top-left corner of the label is near the top of the screen.
            Assert.Equal(960 - FirstScene.CounterMargin, label.Transform.Position.Y);
            Assert.Equal(FirstScene.CounterMargin, label.Transform.Position.X);

            host.Step(1);
            Assert.Equal("frame 4", label.text);
        }
        finally
        {
            Engine.Reset();
        }
    }
}
