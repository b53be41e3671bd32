using System.Numerics;
using Vessa;

namespace Zephra.Client;

/// <summary>The scene the program opens with, until the game's own boot takes its place: a background and a frame counter.</summary>
internal static class FirstScene
{
    public static readonly Color Background = new(0.10f, 0.32f, 0.36f);
    public static readonly Color CounterColor = new(0.95f, 0.92f, 0.80f);
    public const float CounterMargin = 16f;
    public const float CounterFontSize = 30f;

    /// <summary>Builds the scene for a screen of <see cref="Screen.Width"/> x <see cref="Screen.Height"/>.</summary>
    public static Scene Build() => SceneManager.LoadScene("FirstScene", LoadSceneMode.Single, static _ =>
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.backgroundColor = Background;

        var counter = new SceneObject("Frame Counter");
        var label = counter.AddComponent<TextLabel>();
        label.fontSize = CounterFontSize;
        label.color = CounterColor;
        counter.AddComponent<FrameCounter>();
        // Positions are y-up: the label's top-left corner sits a margin below the top-left of the screen.
        counter.Transform.Position = new Vector3(CounterMargin, Screen.Height - CounterMargin, 0f);
    });
}
