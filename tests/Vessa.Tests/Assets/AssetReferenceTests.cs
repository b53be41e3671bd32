/*
 * Reference counting of loaded assets: a handle counts once on a shared operation, an operation
 * also holds what its asset depends on, and the asset is destroyed when the last reference goes.
 * Tests load something, read the count for a key and type through References, release by handle or
 * by object, and check IsAlive and the remaining operations. The constructor starts the package
 * for each test.
 */
using Vessa;
using static Vessa.Tests.Assets.SampleContent;

namespace Vessa.Tests.Assets;

public class AssetReferenceTests : AssetTest
{
    public AssetReferenceTests() => Start(Package());

    [Fact]
    public void Each_load_holds_one_reference_and_the_asset_goes_with_the_last()
    {
        var a = AssetSystem.LoadAssetAsync<AudioClip>(Beep);
        var b = AssetSystem.LoadAssetAsync<AudioClip>(Beep);
        Assert.True(StepUntilDone(b));
        var clip = a.Result!;
        Assert.Equal(2, References(Beep, typeof(AudioClip)));

        a.Release();
        Assert.False(a.IsValid);
        Assert.True(b.IsValid);
        Assert.True(clip.IsAlive);
        Assert.Equal(1, References(Beep, typeof(AudioClip)));

        b.Release();
        Assert.False(clip.IsAlive);
        Assert.Equal(0, References(Beep, typeof(AudioClip)));

        // A second release of the same handle does nothing: it neither throws nor takes the count
        // below zero.
        b.Release();
        Assert.False(b.IsValid);
    }

    [Fact]
    public void An_asset_destroyed_from_outside_is_loaded_afresh()
    {
        var first = AssetSystem.LoadAssetAsync<Texture2D>(Sheet);
        Assert.True(StepUntilDone(first));
        var old = first.Result!;
        // The first handle still holds the operation when its texture dies, so the next load has
        // to notice the dead object instead of sharing it.
        EngineObject.DestroyImmediate(old);

        var again = AssetSystem.LoadAssetAsync<Texture2D>(Sheet);
        Assert.True(StepUntilDone(again));
        Assert.True(again.Result!.IsAlive);
        Assert.NotSame(old, again.Result);

        // This handle belongs to the load of the destroyed texture, so releasing it must not take
        // the new one down.
        first.Release();
        Assert.True(again.Result.IsAlive);
    }

    [Fact]
    public void Releasing_an_asset_gives_back_the_latest_handle_that_holds_it()
    {
        var first = AssetSystem.LoadAssetAsync<Texture2D>(Sheet);
        var second = AssetSystem.LoadAssetAsync<Texture2D>(Sheet);
        Assert.True(StepUntilDone(second));
        var texture = first.Result!;

        // Releasing by object has to pick a handle: the latest goes first, then the earlier one,
        // and with none left the call returns false.
        Assert.True(AssetSystem.Release(texture));
        Assert.True(first.IsValid);
        Assert.False(second.IsValid);

        Assert.True(AssetSystem.Release(texture));
        Assert.False(first.IsValid);
        Assert.False(texture.IsAlive);
        Assert.False(AssetSystem.Release(texture));
    }

    [Fact]
    public void A_handle_released_while_loading_never_calls_back_and_nothing_stays_loaded()
    {
        var calls = 0;
        var handle = AssetSystem.LoadAssetAsync<Texture2D>(Icon);
        handle.Completed += _ => calls++;
        handle.Release();

        // Frames and real time both pass, so a load finishing late off the main thread would get
        // its chance to call back or to leave an operation behind.
        Host.Step(30);
        Thread.Sleep(50);
        Host.Step(5);

        Assert.Equal(0, calls);
        Assert.False(handle.IsDone);
        Assert.DoesNotContain(AssetSystem.Operations, o => o.Key == Icon);
    }

    [Fact]
    public void A_handle_released_after_the_load_finished_but_before_its_callback_never_calls_back()
    {
        // This keeps the clip loaded, so the next request only waits for its frame; the release
        // falls in that gap.
        Loaded<AudioClip>(Beep);
        var calls = 0;
        var cached = AssetSystem.LoadAssetAsync<AudioClip>(Beep);
        cached.Completed += _ => calls++;
        cached.Release();
        Host.Step(3);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void A_sprite_of_a_picture_holds_the_texture_and_gives_it_back()
    {
        var sprite = AssetSystem.LoadAssetAsync<Sprite>(Icon);
        Assert.True(StepUntilDone(sprite));
        var texture = sprite.Result!.Texture;
        // Nobody asked for the texture by itself: this one reference belongs to the sprite's
        // operation. The direct load below makes it 2, and the texture lives until both are gone.
        Assert.Equal(1, References(Icon, typeof(Texture2D)));

        var own = AssetSystem.LoadAssetAsync<Texture2D>(Icon);
        Assert.True(StepUntilDone(own));
        Assert.Same(texture, own.Result);
        Assert.Equal(2, References(Icon, typeof(Texture2D)));

        sprite.Release();
        // After a release Result may be null or a destroyed object; either one passes.
        Assert.False(sprite.Result?.IsAlive ?? false);
        Assert.True(texture.IsAlive);
        own.Release();
        Assert.False(texture.IsAlive);
    }

    [Fact]
    public void A_sprite_of_an_atlas_belongs_to_the_atlas()
    {
        var ok = AssetSystem.LoadAssetAsync<Sprite>(Atlas + "[ok]");
        Assert.True(StepUntilDone(ok));
        var sprite = ok.Result!;
        var atlas = AssetSystem.LoadAssetAsync<SpriteAtlas>(Atlas);
        Assert.True(StepUntilDone(atlas));
        Assert.Same(sprite, atlas.Result!.GetSprite("ok"));

        // The sprite outlives its own handle because the atlas owns it and is still held;
        // releasing the atlas destroys both and lets the sheet texture go.
        ok.Release();
        Assert.True(sprite.IsAlive);
        atlas.Release();
        Assert.False(sprite.IsAlive);
        Assert.False(atlas.Result!.IsAlive);
        Assert.DoesNotContain(AssetSystem.Operations, o => o.Key == Sheet);
    }

    [Fact]
    public void A_template_holds_what_its_fields_name_until_it_is_released()
    {
        var template = AssetSystem.LoadAssetAsync<SceneObject>(Holder);
        Assert.True(StepUntilDone(template));
        Assert.Equal(1, References(Icon, typeof(Sprite)));
        Assert.Equal(1, References(Tint, typeof(Material)));
        Assert.Equal(1, References(Beep, typeof(AudioClip)));

        var slots = template.Result!.GetComponent<AssetSlots>()!;
        // The clip is taken out before the release, since the template's fields may not be
        // reachable afterwards.
        var clip = slots.clip!;
        template.Release();

        Assert.False(template.Result?.IsAlive ?? false);
        Assert.False(clip.IsAlive);
        Assert.Empty(AssetSystem.Operations);
    }

    [Fact]
    public void Releasing_something_the_system_did_not_load_is_refused_with_a_warning()
    {
        var warnings = new List<string>();
        EngineConsole.Logged += (channel, line) =>
        {
            if (channel == ConsoleChannel.Warning)
                warnings.Add(line);
        };
        Assert.False(AssetSystem.Release(new Texture2D(2, 2, "made in code")));
        Assert.False(AssetSystem.ReleaseInstance(new SceneObject("plain")));
        // Both calls are refused but only one warns: it names the texture, while ReleaseInstance
        // returns false quietly for an object it didn't make.
        Assert.Single(warnings);
        Assert.Contains("made in code", warnings[0]);
    }
}
