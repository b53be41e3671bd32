/*
 * Instantiating by key loads a template, copies it and puts the copy in the active scene or under
 * a given parent. The constructor starts the sample package, and since xUnit builds a new object
 * for every test, it runs before each one. A test then asks AssetSystem for an instance and steps
 * frames until the handle is done. Later checks read reference counts, InstanceCount and the
 * static AssetSlots.CreatedCount, so they hold only if a test begins with those at zero.
 */
using System.Numerics;
using Vessa;
using static Vessa.Tests.Assets.SampleContent;

namespace Vessa.Tests.Assets;

public class AssetInstantiateTests : AssetTest
{
    public AssetInstantiateTests() => Start(Package());

    [Fact]
    public void An_instance_has_every_asset_its_template_names()
    {
        var handle = AssetSystem.InstantiateAsync(Holder);
        Assert.False(handle.IsDone);
        Assert.True(StepUntilDone(handle));

        var instance = handle.Result!;
        Assert.Same(SceneManager.ActiveScene, instance.Scene);
        Assert.NotNull(instance.Find("Child"));
        var slots = instance.GetComponent<AssetSlots>()!;
        Assert.Equal("{\"sword\": 3}", slots.text!.Text);
        Assert.Equal(Table, slots.text.AssetKey);
        Assert.Equal((8, 8), (slots.texture!.Width, slots.texture.Height));
        Assert.Equal(Icon, slots.sprite!.AssetKey);
        Assert.Equal(IconImport.Border, slots.sprite.Border);
        Assert.Equal("ok", slots.atlasSprite!.Name);
        // The atlas sprite must cut from the very Texture2D that the texture slot holds, so two
        // fields that need one picture share one load.
        Assert.Same(slots.texture, slots.atlasSprite.Texture);
        Assert.Equal(2, slots.clip!.Channels);
        Assert.Equal("UI/Tinted", slots.material!.shaderName);
        Assert.Same(slots.sprite.Texture, slots.material.mainTexture);
        Assert.Equal([slots.sprite, (Sprite)slots.icons[1]], slots.icons);
        Assert.Equal("cancel", slots.icons[1].Name);
    }

    [Fact]
    public void The_template_stays_asleep_and_each_instance_wakes_as_its_own_copy()
    {
        var template = AssetSystem.LoadAssetAsync<SceneObject>(Holder);
        Assert.True(StepUntilDone(template));
        // OnCreate raises this count, so zero shows that a loaded template runs no component code;
        // it also belongs to no scene.
        Assert.Equal(0, AssetSlots.CreatedCount);
        Assert.Null(template.Result!.Scene);

        var a = AssetSystem.InstantiateAsync(Holder);
        var b = AssetSystem.InstantiateAsync(Holder);
        Assert.True(StepUntilDone(b));

        Assert.Equal(2, AssetSlots.CreatedCount);
        Assert.NotSame(a.Result, b.Result);
        Assert.Same(a.Result!.GetComponent<AssetSlots>()!.clip, b.Result!.GetComponent<AssetSlots>()!.clip);
        // Three references: one for the template handle and one for each of the two instances.
        Assert.Equal(3, References(Holder, typeof(SceneObject)));
        Assert.Equal(2, AssetSystem.InstanceCount);
    }

    [Fact]
    public void Releasing_an_instance_destroys_it_and_gives_back_its_template()
    {
        var handle = AssetSystem.InstantiateAsync(Holder);
        Assert.True(StepUntilDone(handle));
        var instance = handle.Result!;

        Assert.True(AssetSystem.ReleaseInstance(instance));
        Host.Step();

        // This is read a frame after the release, so the test doesn't tie the destruction to the
        // call itself.
        Assert.False(instance.IsAlive);
        Assert.False(handle.IsValid);
        Assert.Equal(0, AssetSystem.InstanceCount);
        Assert.Empty(AssetSystem.Operations);
        Assert.False(AssetSystem.ReleaseInstance(instance));
    }

    [Fact]
    public void Releasing_the_instance_through_the_asset_release_works_the_same()
    {
        var handle = AssetSystem.InstantiateAsync(Holder);
        Assert.True(StepUntilDone(handle));
        Assert.True(AssetSystem.Release(handle.Result!));
        Assert.False(handle.IsValid);
        Assert.Empty(AssetSystem.Operations);
    }

    [Fact]
    public void An_instance_goes_under_its_parent()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        var handle = AssetSystem.InstantiateAsync(Holder, parent.Transform);
        Assert.True(StepUntilDone(handle));
        Assert.Same(parent.Transform, handle.Result!.Transform.Parent);
    }

    [Fact]
    public void An_instance_whose_parent_went_before_it_was_made_fails_and_gives_back_nothing()
    {
        var parent = new SceneObject("Parent");
        var handle = AssetSystem.InstantiateAsync(Holder, parent.Transform);
        // No frame has passed yet, so the handle is still pending when its parent dies, and the
        // failure shows up only while stepping.
        EngineObject.DestroyImmediate(parent);
        Assert.True(StepUntilDone(handle));
        Assert.Equal(AssetStatus.Failed, handle.Status);
        Assert.Contains("parent", handle.Error!.Message);
        // A failed handle still has to be released; after that no operation is left, so the
        // template's reference was given back too.
        handle.Release();
        Assert.Empty(AssetSystem.Operations);
    }
}
