using System.Collections;
using System.Numerics;
using Vessa;
using Vessa.UI;

namespace CarGame;

/// <summary>
/// The driving level: generates the road when the level starts, counts down, lets the car go, and shows
/// the result. Lives on the scene object named "Level".
/// </summary>
public sealed class LevelManager : Behaviour
{
    public const string WinText = "You Win";

    public Text? center;
    public CarController? car;
    public SceneObject? orlet;
    public SceneObject? endGridOrlet;
    public SceneObject? ground;
    public Vector2 gridScale = new(2f, 2f);
    public float thickness = 0.5f;
    public int maxLen = 100;

    /// <summary>The road's own random sequence; negative draws from the engine's random source.</summary>
    public int seed = -1;

    /// <summary>The generator of this level's road, once the level has started.</summary>
    public GroundGenerator? Generator { get; private set; }

    protected override void OnStart() => StartRoutine(LevelStart());

    private IEnumerator LevelStart()
    {
        if (car is not null)
            car.paused = true;
        var generator = new GroundGenerator
        {
            gridScale = gridScale,
            thickness = thickness,
            maxLen = maxLen,
            endGridOrlet = endGridOrlet,
            ground = ground,
            container = ground?.Transform,
        };
        if (seed >= 0)
            generator.UseSeed(seed);
        Generator = generator;
        generator.GenerateGround();
        foreach (var count in Countdown)
        {
            Show(count);
            yield return new WaitSeconds(1f);
        }
        if (car is not null)
            car.paused = false;
        center?.SceneObject.SetActive(false);
    }

    private static readonly string[] Countdown = ["3", "2", "1", "GO"];

    public void OnWin()
    {
        Show(WinText);
        if (car is not null)
            car.paused = true;
    }

    public void OnDeath()
    {
    }

    private void Show(string text)
    {
        if (center is null)
            return;
        center.text = text;
        center.SceneObject.SetActive(true);
    }
}
