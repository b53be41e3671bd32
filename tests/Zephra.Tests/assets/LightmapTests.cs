/*
 * Checks that lightmaps recorded per scene piece can be installed together, with each renderer's
 * index moved to fit the combined array. Piece builds an object tree, installs its lightmaps,
 * saves them and then spoils the renderers, so that correct values afterwards can come only from
 * the load. LightmapSettings.lightmaps is global state: Save reads it and LoadLightmap replaces
 * it, so the order of these calls matters in each test.
 */
using System.Numerics;
using Vessa;

namespace ZephraEngine.Tests.Assets;

public sealed class LightmapTests : AssetsTest
{
    private static LightmapData Lightmap(string name) => new()
    {
        lightmapColor = new Texture2D(1, 1, name + " colour"),
        lightmapDir = new Texture2D(1, 1, name + " dir"),
    };

    /// <summary>
    /// The offset fills both Z and W, which gives each renderer a recognisable value to check after
    /// saving or loading.
    /// </summary>
    private static MeshStub Renderer(SceneObject parent, string name, int index, float offset)
    {
        var go = new SceneObject(name);
        go.Transform.SetParent(parent.Transform);
        var renderer = go.AddComponent<MeshStub>();
        renderer.lightmapIndex = index;
        renderer.lightmapScaleOffset = new Vector4(1, 1, offset, offset);
        return renderer;
    }

    /// <summary>A piece baked with <paramref name="lightmaps"/> lightmaps, one renderer on each, recorded and then scrambled.</summary>
    private static (LightmapSave Save, List<MeshStub> Renderers, LightmapData[] Lightmaps) Piece(string name, int lightmaps)
    {
        var root = new SceneObject(name);
        var save = root.AddComponent<LightmapSave>();
        // Renderer i uses lightmap i and offset i / 10, so the third one (i = 2) gets 0.2.
        var renderers = Enumerable.Range(0, lightmaps).Select(i => Renderer(root, $"{name}{i}", i, i / 10f)).ToList();
        var installed = Enumerable.Range(0, lightmaps).Select(i => Lightmap($"{name}{i}")).ToArray();
        // Has to come before Save, which records the textures installed at that moment.
        LightmapSettings.lightmaps = installed;
        save.Save();
        foreach (var r in renderers)
        {
            // Values that no load would produce, so a renderer that was not restored is noticed.
            r.lightmapIndex = 99;
            r.lightmapScaleOffset = Vector4.Zero;
        }
        return (save, renderers, installed);
    }

    [Fact]
    public void Pieces_with_two_and_three_lightmaps_install_five_and_the_second_is_shifted_by_two()
    {
        var a = Piece("a", 2);
        // Building the second piece replaces the first one's installed lightmaps, so those of the
        // first can come back only from its own save.
        var b = Piece("b", 3);

        // Pieces are laid out in list order: the first takes slots 0 and 1, so the second's
        // indices 0, 1 and 2 become 2, 3 and 4.
        LightmapLoad.LoadLightmap([a.Save, b.Save]);

        var installed = LightmapSettings.lightmaps;
        Assert.Equal(5, installed.Length);
        Assert.Equal(a.Lightmaps.Concat(b.Lightmaps).Select(l => l.lightmapColor), installed.Select(l => l.lightmapColor));
        Assert.Equal(a.Lightmaps.Concat(b.Lightmaps).Select(l => l.lightmapDir), installed.Select(l => l.lightmapDir));
        Assert.Equal([0, 1], a.Renderers.Select(r => r.lightmapIndex));
        Assert.Equal([2, 3, 4], b.Renderers.Select(r => r.lightmapIndex));
        Assert.Equal(new Vector4(1, 1, 0.2f, 0.2f), b.Renderers[2].lightmapScaleOffset);
    }

    [Fact]
    public void Saving_records_renderers_with_a_lightmap_depth_first_including_inactive_ones()
    {
        var root = new SceneObject("floor");
        var save = root.AddComponent<LightmapSave>();
        var own = root.AddComponent<MeshStub>();
        own.lightmapIndex = 0;
        var first = new SceneObject("first");
        first.Transform.SetParent(root.Transform);
        var deep = Renderer(first, "deep", 1, 0.5f);
        deep.SceneObject.SetActive(false);
        // Index -1 means no lightmap, so this renderer must be missing from the record.
        Renderer(root, "unlit", -1, 0f);
        var last = Renderer(root, "last", 0, 0.25f);
        LightmapSettings.lightmaps = [Lightmap("x"), Lightmap("y")];

        save.Save();

        // The root's own renderer comes first, then the whole subtree of the first child, then the
        // next child.
        Assert.Equal([own, deep, last], save.rendererData.Select(d => d.renderer));
        Assert.Equal([0, 1, 0], save.rendererData.Select(d => d.lightmapIndex));
        Assert.Equal(new Vector4(1, 1, 0.5f, 0.5f), save.rendererData[1].lightmapScaleOffset);
        // The direction texture is stored as lightmapNear and the colour texture as lightmapFar;
        // swapping them would break the load.
        Assert.Equal(LightmapSettings.lightmaps.Select(l => l.lightmapDir), save.textureData.Select(t => t.lightmapNear));
        Assert.Equal(LightmapSettings.lightmaps.Select(l => l.lightmapColor), save.textureData.Select(t => t.lightmapFar));
    }

    [Fact]
    public void A_copy_of_a_saved_piece_shows_its_own_renderers()
    {
        var piece = Piece("floor", 2);
        // The copy's record has to point at the copied renderers. If it still held the source's,
        // loading both would leave the source at 2 and 3 and the copy at its old indices.
        var copy = EngineObject.Instantiate(piece.Save.SceneObject);
        var copySave = copy.GetComponent<LightmapSave>()!;
        var copyRenderers = copy.GetComponentsInChildren<MeshStub>(includeInactive: true);

        LightmapLoad.LoadLightmap([piece.Save, copySave]);

        Assert.Equal(4, LightmapSettings.lightmaps.Length);
        Assert.Equal([0, 1], piece.Renderers.Select(r => r.lightmapIndex));
        Assert.Equal([2, 3], copyRenderers.Select(r => r.lightmapIndex));
    }

    [Fact]
    public void Without_any_lightmap_none_stay_installed_and_gone_renderers_are_skipped()
    {
        var piece = Piece("lit", 1);
        // Leaves the save with an entry whose renderer is gone; the load must pass over it and
        // still install the piece's one lightmap.
        EngineObject.DestroyImmediate(piece.Renderers[0].SceneObject);
        var dark = new SceneObject("dark").AddComponent<LightmapSave>();
        // An old lightmap is installed first, so the empty array below proves that the load
        // replaces it even when it has nothing to install. The list also holds a null piece, which
        // is skipped.
        LightmapSettings.lightmaps = [Lightmap("old")];

        LightmapLoad.LoadLightmap([dark, null]);
        Assert.Empty(LightmapSettings.lightmaps);

        LightmapLoad.LoadLightmap([piece.Save]);
        Assert.Single(LightmapSettings.lightmaps);
        LightmapLoad.ClearLightmap();
        Assert.Empty(LightmapSettings.lightmaps);
    }

    public sealed class MeshStub : Renderer;
}
