/*
 * Drives the car scene through the real input and checks both outcomes of a run. One test steers
 * with a RoadDriver until the win text shows, tolerating a few falls; the other never steers, so
 * the car falls and must return to the start. Both wait on conditions that also record what
 * happened on the way, since those conditions are evaluated repeatedly while the game runs.
 */
using System.Numerics;
using CarGame;
using CarGame.Tests;
using Vessa;
using Vessa.UI;
using Zephra.EndToEnd.Tests.Support;

namespace Zephra.EndToEnd.Tests;

/// <summary>The sample's driving scene, from the home window's drive button to the finish and back home.</summary>
public sealed class DrivingTests : IDisposable
{
    private const float Seconds = 60f;
    private static readonly string[] Countdown = ["3", "2", "1", "GO"];
    private readonly GameDriver _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void From_home_the_player_counts_down_drives_the_road_to_the_win_with_the_button_and_exits_home()
    {
        _game.BootToHome();
        _game.Press("MainWindow", "DriveButton");
        _game.WaitForScene("CarScene");

        var level = Find("Level").GetComponent<LevelManager>()!;
        var car = level.car!;
        var center = level.center!;
        var distance = Find("Canvas/Distance").GetComponent<Text>()!;
        // The player's finger rests on the road, away from the exit button.
        _game.Host.Input.MoveMouse(270f, 300f);
        _game.Host.Input.PressMouse();
        var seen = new List<string>();
        _game.WaitFor("the countdown's GO", () =>
        {
            // Adds a text only when it is visible and differs from the last one, so a number shown
            // for many frames counts once. If the list ends as 2, 1, GO, it is compared with the
            // last three entries of Countdown.
            if (center.SceneObject.ActiveInHierarchy && (seen.Count == 0 || seen[^1] != center.text))
                seen.Add(center.text);
            return center.text == "GO";
        });
        // The scene may settle a moment after the count began; what shows is the count's tail, in order.
        Assert.Equal(Countdown[^seen.Count..], seen);
        // An empty list would pass the comparison above, because a tail of length zero is empty
        // too.
        Assert.True(seen.Count >= 2, string.Join(" ", seen));
        Assert.Equal((CarState.move, 0f), (car.state, car.moveDistance)); // a press during the countdown does nothing
        _game.Host.Input.ReleaseMouse();
        _game.WaitFor("the car to set off", () => !car.paused && !center.SceneObject.ActiveInHierarchy);
        // Height is zeroed out, so only the position on the ground plane is compared with the
        // origin.
        Assert.Equal(Vector3.Zero, new Vector3(car.Transform.Position.X, 0f, car.Transform.Position.Z), Near);
        Assert.True(car.leftTrail!.emitting, "the wheels touch the road");

        // A careful player takes every corner; a random road can still drop the car in a ramp's gap, and then
        // it is back at the start with "0.0 m" and the player goes again.
        var driver = new RoadDriver(level.Generator!, car.driftRadius);
        var falls = 0;
        var lastDistance = 0f;
        _game.WaitFor("the win", () =>
        {
            // A drop of more than 1 in the distance means the car was put back: 57 to 0 counts as
            // a fall, 57.0 to 56.8 does not. The driver must then restart, as its progress belongs
            // to the abandoned run.
            if (car.moveDistance < lastDistance - 1f)
            {
                falls++;
                driver.Restart(_game.Host.Input);
            }
            lastDistance = car.moveDistance;
            driver.Steer(car.Transform.Position, _game.Host.Input);
            return center.text == LevelManager.WinText;
        }, Seconds * 4);

        Assert.True(falls <= 2, $"{falls} falls");
        Assert.True(center.SceneObject.ActiveInHierarchy);
        Assert.True(car.paused);
        Assert.EndsWith(" m", distance.text);
        // Cuts the two characters of " m" before parsing, so "104.2 m" becomes 104.2.
        Assert.True(float.Parse(distance.text[..^2], System.Globalization.CultureInfo.InvariantCulture) > 100f, distance.text);

        // The driver may still be holding the button when the win arrives, so it is let go before
        // the exit button is pressed.
        _game.Host.Input.ReleaseMouse();
        _game.Press(Find("Canvas/ExitButton").RectTransform!);
        _game.WaitForScene("MainScene");
        _game.WaitForWindow("MainWindow");
        Assert.DoesNotContain(_game.Log, l => l.StartsWith("ERROR", StringComparison.Ordinal) && l.Contains("Car", StringComparison.Ordinal));
    }

    [Fact]
    public void Driving_straight_on_past_the_first_corner_the_car_falls_and_comes_back_to_the_start_reading_zero()
    {
        _game.BootToHome();
        _game.Press("MainWindow", "DriveButton");
        _game.WaitForScene("CarScene");

        var level = Find("Level").GetComponent<LevelManager>()!;
        var car = level.car!;
        var distance = Find("Canvas/Distance").GetComponent<Text>()!;
        _game.WaitFor("the car to set off", () => !car.paused);
        var body = car.rb!;
        var fell = false;
        var shown = "";
        _game.WaitFor("a fall and the way back", () =>
        {
            // Stays true once the car has been below -2, so the later frames back at the start
            // still know of the fall.
            fell |= body.Position.Y < -2f;
            // Kept from the same evaluation that ends the wait, so the text checked below belongs
            // to the moment of the return.
            shown = distance.text;
            // Without the fell flag, a car still near the start could end the wait before any
            // fall.
            return fell && body.Position.Y > 0f && car.moveDistance < 0.5f;
        }, Seconds);
        Assert.Equal("0.0 m", shown);
        Assert.True(Vector3.Distance(DeathReset.StartPosition, body.Position) < 0.5f, $"at {body.Position}");
        // The car may already be dropping onto the road again, but must not keep the speed of its
        // long fall.
        Assert.True(body.Velocity.Y > -2f, $"falling at {body.Velocity}");
        // Settled means a height between 0.12 and 0.18, reached within the shorter limit of 2.
        _game.WaitFor("the car back on the road", () => Math.Abs(body.Position.Y - 0.15f) < 0.03f, 2f);

        _game.Press(Find("Canvas/ExitButton").RectTransform!);
        _game.WaitForScene("MainScene");
    }

    private static SceneObject Find(string path) =>
        SceneManager.FindObject(path) ?? throw new InvalidOperationException($"no {path} in the scene");

    private static readonly IEqualityComparer<Vector3> Near = new NearComparer();

    private sealed class NearComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-2f;
        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a distance tolerance only a
        /// constant guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
