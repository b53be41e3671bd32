using System.Numerics;
using Vessa;
using Vessa.UI;
using Zephra.EndToEnd.Tests.Support;

namespace Zephra.EndToEnd.Tests;

/// <summary>The card window from home: the ring follows a swipe, a card dragged onto a slot is played, the picker snaps.</summary>
public sealed class CardWindowTests : IDisposable
{
    private const string Cards = "CardWindow";
    private readonly GameDriver _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void From_home_the_player_swipes_the_ring_plays_a_card_on_a_slot_picks_in_the_list_and_goes_back()
    {
        _game.BootToHome();

        _game.Press("MainWindow", "CardsButton");
        _game.WaitForWindow(Cards);
        WaitForText("MiddleText", "中间 Middle: 五 Five");
        WaitForText("APText", "行动点 AP 3/3");
        // The ring cards' faces come from the two card atlases, each card its own head.
        _game.WaitFor("the ring cards' faces", () => Face("五 Five", "Head") == "head4" && Face("五 Five", "Rarity") == "rare"
            && Face("一 One", "Head") == "head0" && Face("一 One", "Rarity") == "common");

        // Half a slot to the right (a slot is 1.76 ring units of 60 canvas units): each card halfway to its
        // right-hand neighbour's slot; let go past half, the ring settles one slot on and the fourth card is
        // in the middle.
        var pad = ScreenOf("RingPad");
        var slot = ScreenOf("Ring", new Vector2(1.76f * 60f, 0f)) - ScreenOf("Ring", Vector2.Zero);
        Press(pad);
        DragTo(pad + slot * 0.5f);
        Assert.Equal(0.5f * 1.76f * 60f, RingCard("五 Five").LocalPosition.X, 1);
        Assert.Equal(-0.5f * 1.76f * 60f, RingCard("四 Four").LocalPosition.X, 1);
        DragTo(pad + slot * 0.8f);
        Release();
        WaitForText("MiddleText", "中间 Middle: 四 Four");
        Assert.Equal(0f, RingCard("四 Four").LocalPosition.X, 2);
        Assert.Equal(1.76f * 60f, RingCard("五 Five").LocalPosition.X, 1);
        Assert.Equal(0f, Window.Find("RingPad")!.Transform.LocalPosition.X, 2);

        // The picker: tapping the entry below the middle glides it there, and the next one after it.
        WaitForText("PickedText", "选择 Picked: 攻 Attack");
        _game.Press(Cards, "Picker/Content/Item1");
        WaitForText("PickedText", "选择 Picked: 守 Guard");
        _game.Press(Cards, "Picker/Content/Item2");
        WaitForText("PickedText", "选择 Picked: 疗 Heal");

        // The fire card onto the first slot: played there, an action point spent, the card back in the hand.
        var card = Window.Find("Hand/Card0")!.Transform;
        var rest = card.LocalPosition;
        Press(ScreenOf("Hand/Card0"));
        var target = ScreenOf("Target0");
        DragTo(Vector2.Lerp(ScreenOf("Hand/Card0"), target, 0.5f));
        DragTo(target);
        Assert.NotEqual(rest, card.LocalPosition);
        Release();
        WaitForText("Target0/Label", "火 Fire");
        WaitForText("APText", "行动点 AP 2/3");
        Assert.Equal([true, true, false], new[] { "AP1", "AP2", "AP3" }.Select(n => Window.Find("ActionPoints/" + n)!.ActiveSelf));
        WaitForText("PlayedText", "打出 Played 火 Fire");
        _game.WaitFor("the card back in the hand", () => card.LocalPosition == rest);

        // Dragged over the second slot and away again before letting go: nothing is played.
        var hand = ScreenOf("Hand/Card1");
        Press(hand);
        DragTo(ScreenOf("Target1"));
        DragTo(hand + new Vector2(0f, 40f));
        Release();
        _game.Flow.RunFrames(5);
        Assert.Equal("空 Empty", TextOf("Target1/Label"));
        Assert.Equal("行动点 AP 2/3", TextOf("APText"));
        Assert.Equal("选择 Picked: 疗 Heal", TextOf("PickedText"));

        _game.Press(Cards, "BackButton");
        _game.WaitFor("the card window to close", () => !ZephraEngine.WindowManager.Get().IsOpen(Cards));
        _game.WaitForWindow("MainWindow");
        Assert.DoesNotContain(_game.Log, l => l.Contains("[CardWindow]", StringComparison.Ordinal) || l.Contains("[LuaWindow]", StringComparison.Ordinal));
    }

    private SceneObject Window => _game.FindWindow(Cards);

    /// <summary>The ring's card that shows <paramref name="name"/>.</summary>
    private Transform RingCard(string name)
    {
        var ring = Window.Find("Ring")!.Transform;
        return Enumerable.Range(0, ring.ChildCount).Select(ring.GetChild)
            .Single(t => t.Find("Label")!.SceneObject.GetComponent<Text>()!.text == name);
    }

    /// <summary>The sprite on a part of a ring card, once it shows one.</summary>
    private string? Face(string card, string part) =>
        RingCard(card).Find(part)?.SceneObject is { ActiveSelf: true } o ? o.GetComponent<Image>()!.sprite?.Name : null;

    private string TextOf(string path) => _game.Part<Text>(Cards, path).text;

    private void WaitForText(string path, string expected) =>
        _game.WaitFor($"{path} to read \"{expected}\"", () => TextOf(path) == expected);

    /// <summary>The screen point of a part's middle, or of a point of its own space.</summary>
    private Vector2 ScreenOf(string path, Vector2? local = null)
    {
        Canvas.ForceUpdateCanvases();
        var rect = Window.Find(path)!.RectTransform!;
        return RectTransformUtility.LocalToScreenPoint(rect, local ?? rect.Rect.Center);
    }

    private void Press(Vector2 at)
    {
        _game.Host.Input.MoveMouse(at.X, at.Y);
        _game.Flow.RunFrames(1);
        _game.Host.Input.PressMouse();
        _game.Flow.RunFrames(1);
    }

    /// <summary>Moves the held pointer to <paramref name="to"/> in a few steps, a frame each.</summary>
    private void DragTo(Vector2 to)
    {
        var from = _game.Host.Input.MousePosition;
        for (var i = 1; i <= 4; i++)
        {
            var p = Vector2.Lerp(from, to, i / 4f);
            _game.Host.Input.MoveMouse(p.X, p.Y);
            _game.Flow.RunFrames(1);
        }
    }

    private void Release()
    {
        _game.Host.Input.ReleaseMouse();
        _game.Flow.RunFrames(1);
    }
}
