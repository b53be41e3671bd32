/*
 * Checks how BattleCardSprite loads its shared head and rarity atlases and shows one sprite of
 * them on a card's mesh. The constructor writes a small asset package to a temporary folder,
 * starts the asset system on it and builds a card with two renderers. Loads finish on worker
 * threads, so the tests pump frames through Settle until a callback, an atlas or a logged error
 * turns up. The atlases and the log settings are static, so they are reset before and after each
 * test.
 */
using System.Numerics;
using AssetBundleManagement;
using AVG;
using Vessa;
using Vessa.Tests.Assets;
using Vessa.Tests.Support;
using ZephraEngine.Tests.Events;
using ZephraEngine.Tests.Log;

namespace ZephraEngine.Tests.Game.Story;

public sealed class BattleCardSpriteTests : EngineTest
{
    private readonly ConsoleCapture _console = new();
    private readonly BattleCardSprite _card;

    public BattleCardSpriteTests()
    {
        LogWrapper.Reset();
        LogWrapper.MainThreadID = Environment.CurrentManagedThreadId;
        BattleCardSprite.ResetAtlases();
        var package = Directory.CreateTempSubdirectory("zephra-cards-").FullName;
        // The package path has to be set and the package written before InitializeAsync below,
        // which the constructor then waits for, so every test starts with a working asset system.
        Application.PackageDataPath = package;
        // A 64 × 32 sheet: "hero" on its left half, "rare" in its upper-right quarter.
        new TestPackage()
            .Add("Assets/GUI/Atlas/cards.png", TestFiles.Png(64, 32))
            .Add(BattleCardSprite.HeadAtlasKey, TestFiles.Utf8("""
                { "texture": { "asset": "Assets/GUI/Atlas/cards.png" },
                  "sprites": [ { "name": "hero", "rect": [0, 0, 32, 32] }, { "name": "rare", "rect": [48, 16, 16, 16] } ] }
                """))
            .Write(package);
        var init = AssetSystem.InitializeAsync();
        Assert.True(Settle(() => init.IsDone));
        Assert.Equal(AssetStatus.Succeeded, init.Status);
        _card = new SceneObject("Card").AddComponent<BattleCardSprite>();
        _card.head = new SceneObject("Head").AddComponent<MeshRenderer>();
        _card.rarity = new SceneObject("Rarity").AddComponent<MeshRenderer>();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; loads finish on worker threads.</summary>
    private bool Settle(Func<bool> condition)
    {
        // Gives up after 5000 frames with a 1 ms sleep each, so a load that never finishes fails
        // the assertion instead of hanging the run.
        for (var i = 0; i < 5000 && !condition(); i++)
        {
            Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>
    /// Keeps the lines marked as errors and cuts each one after its first " - ", so tests compare
    /// the message without the prefix in front of it.
    /// </summary>
    private List<string> Errors => [.. _console.Texts.Where(t => t.Contains("[Error]")).Select(t => t[(t.IndexOf(" - ", StringComparison.Ordinal) + 3)..])];

    [Fact]
    public void A_sprite_asked_for_before_its_atlas_has_arrived_is_reported_missing()
    {
        // No test code has asked for an atlas yet, so even "hero", which the package does contain,
        // cannot be found.
        _card.SetHeadSprite("hero");
        _card.SetRaritySprite("gold");

        Assert.Equal(["[BattleCardSprite] Card head sprite not exists: hero", "[BattleCardSprite] Card rarity sprite not exists: gold"], Errors);
        Assert.Null(_card.head!.sharedMaterial);
    }

    [Fact]
    public void Every_caller_waiting_for_the_atlas_is_called_once_it_arrives_in_the_order_they_asked()
    {
        var heard = new List<string>();
        // The recorded "True" shows that headAtlas is already set when the callbacks run, so a
        // caller may use it straight away.
        BattleCardSprite.LoadHeadAtlas(() => heard.Add("first " + (BattleCardSprite.headAtlas is not null)));
        BattleCardSprite.LoadHeadAtlas(() => heard.Add("second"));

        Assert.True(Settle(() => heard.Count == 2));
        // The extra frames would expose a callback that ran twice, and the single log line below
        // shows that two requests shared one load.
        Host.Step(5);

        Assert.Equal(["first True", "second"], heard);
        Assert.Single(_console.Bodies(), l => l.StartsWith("[BattleCardSprite.OnHeadAtlasLoaded] ", StringComparison.Ordinal));
        Assert.Equal(2, BattleCardSprite.headAtlas!.SpriteCount);

        BattleCardSprite.LoadHeadAtlas(() => heard.Add("later"));
        Assert.True(Settle(() => heard.Count == 3));
    }

    [Fact]
    public void A_found_sprite_shows_just_its_part_of_the_atlas_on_the_card_mesh()
    {
        BattleCardSprite.LoadHeadAtlas(null);
        Assert.True(Settle(() => BattleCardSprite.headAtlas is not null));

        _card.SetHeadSprite("rare");
        // An unknown name is reported but leaves the earlier sprite in place, so the checks below
        // still see "rare".
        _card.SetHeadSprite("nobody");

        var material = _card.head!.sharedMaterial!;
        Assert.Same(BattleCardSprite.headAtlas!.Texture, material.mainTexture);
        // The rect [48, 16, 16, 16] on a 64 × 32 sheet gives an offset of 48/64 and 16/32 and a
        // scale of 16/64 and 16/32. The quad's UV holds the two corners, so it ends at 0.75 + 0.25
        // = 1 and 0.5 + 0.5 = 1.
        Assert.Equal(new Vector2(0.75f, 0.5f), material.mainTextureOffset);
        Assert.Equal(new Vector2(0.25f, 0.5f), material.mainTextureScale);
        Assert.Equal(["[BattleCardSprite] Card head sprite not exists: nobody"], Errors);
        Assert.True(_card.head.TryGetQuad(out var quad));
        Assert.Equal(new Vector4(0.75f, 0.5f, 1f, 1f), quad.UV);
    }

    [Fact]
    public void An_atlas_that_fails_to_load_calls_nobody_and_a_later_call_tries_again()
    {
        BattleCardSprite.ResetAtlases();
        var heard = new List<string>();
        BattleCardSprite.LoadRarityAtlas(() => heard.Add("rarity")); // the package has no rarity atlas
        Assert.True(Settle(() => Errors.Count > 0));
        Host.Step(5);

        Assert.Empty(heard);
        Assert.Null(BattleCardSprite.rarityAtlas);
        Assert.Contains(Errors, e => e.Contains(BattleCardSprite.RarityAtlasKey, StringComparison.Ordinal));
        // Only a further error beyond this count proves that the second call started a new load
        // rather than waiting on the failed one.
        var failures = Errors.Count;
        BattleCardSprite.LoadRarityAtlas(() => heard.Add("again"));
        Assert.True(Settle(() => Errors.Count > failures), "the second call loaded again");
        Assert.Empty(heard);
    }

    public override void Dispose()
    {
        BattleCardSprite.ResetAtlases();
        _console.Dispose();
        LogWrapper.Reset();
        base.Dispose();
    }
}
