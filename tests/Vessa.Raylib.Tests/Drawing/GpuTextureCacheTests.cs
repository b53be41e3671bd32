/*
 * Checks when GpuTextureCache creates, refills and frees GPU textures for engine textures. IdOf is
 * the call made for each draw: it returns an id and brings the GPU copy up to date on the way,
 * while EndFrame lets undrawn textures age. The cache talks to a RecordingDevice instead of a GPU,
 * which writes each call down as text and counts live textures, so the tests compare call lists
 * and look for leaks. Engine.Reset runs before and after each test, because engine state is shared
 * by the whole process.
 */
namespace Vessa.Raylib.Tests;

public class GpuTextureCacheTests : IDisposable
{
    private readonly RecordingDevice _device = new();
    private readonly GpuTextureCache _cache;

    public GpuTextureCacheTests()
    {
        Engine.Reset();
        _cache = new GpuTextureCache(_device);
    }

    public void Dispose()
    {
        Engine.Reset();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void A_texture_is_made_once_and_filled_again_only_when_its_pixels_change()
    {
        var texture = new Texture2D(4, 2) { filterMode = FilterMode.Point };

        // The first request creates the texture with its pixels already in it and sets the filter,
        // so there is no separate upload. Asking again without a change must add no call.
        var id = _cache.IdOf(texture);
        Assert.Equal(["create 4x2 v0", $"filter {id} Point"], _device.Calls);
        Assert.Equal(id, _cache.IdOf(texture));
        Assert.Equal(2, _device.Calls.Count);

        texture.SetPixel(0, 0, Color.Red);
        texture.Apply();
        Assert.Equal(id, _cache.IdOf(texture));
        // The edit raised the version from 0 to 1; the id stays the same, and a single upload
        // brings the count of calls to three.
        Assert.Equal($"upload {id} v1", _device.Calls[^1]);
        Assert.Equal(id, _cache.IdOf(texture));
        Assert.Equal(3, _device.Calls.Count);
    }

    [Fact]
    public void A_texture_that_changed_size_gets_a_new_gpu_texture_and_the_old_one_is_freed()
    {
        var texture = new Texture2D(4, 4);
        var first = _cache.IdOf(texture);

        texture.Reinitialize(8, 8);
        var second = _cache.IdOf(texture);

        Assert.NotEqual(first, second);
        Assert.Contains($"destroy {first}", _device.Calls);
        Assert.Contains("create 8x8 v1", _device.Calls);
        // Two created and one destroyed leaves one; a forgotten Destroy would show as 2.
        Assert.Equal(1, _device.Live);
    }

    [UIFontFact]
    public void A_growing_glyph_atlas_is_drawn_from_a_gpu_texture_of_its_new_size()
    {
        var font = Font.Default!;
        var atlas = font.Atlas;
        // Caches the atlas at its present size first, so that the later request has an old GPU
        // texture to replace.
        _cache.IdOf(atlas.Texture);
        var size = atlas.Texture.Width;
        // Glyphs at growing sizes until the atlas has had to double.
        for (var px = 40; atlas.Texture.Width == size && px < 400; px += 4)
        {
            foreach (var c in "中文字体測試ABC")
                atlas.Get(font.GetGlyphIndex(c), px);
        }
        // Guards the test itself: if the loop reached its size limit without the atlas growing,
        // the checks below would prove nothing.
        Assert.True(atlas.Texture.Width > size, "the atlas never grew");

        _cache.IdOf(atlas.Texture);
        // The expected text is built from the atlas as it is now, since its final size and version
        // depend on the glyphs drawn.
        Assert.Equal($"create {atlas.Texture.Width}x{atlas.Texture.Height} v{atlas.Texture.Version}", _device.Calls.Last(c => c.StartsWith("create", StringComparison.Ordinal)));
        Assert.Equal(1, _device.Live);
    }

    [Fact]
    public void A_filter_change_reaches_the_gpu_texture()
    {
        var texture = new Texture2D(2, 2) { filterMode = FilterMode.Bilinear };
        var id = _cache.IdOf(texture);
        // Changes no pixels, so the cache can't rely on the version alone and has to compare the
        // filter mode as well.
        texture.filterMode = FilterMode.Point;
        _cache.IdOf(texture);
        Assert.Equal($"filter {id} Point", _device.Calls[^1]);
    }

    [Fact]
    public void No_texture_or_a_destroyed_one_draws_white()
    {
        Assert.Equal(RecordingDevice.White, _cache.IdOf(null));
        var texture = new Texture2D(2, 2);
        // The C# reference outlives the destroyed object, so the cache must recognise this state
        // and not only null.
        EngineObject.DestroyImmediate(texture);
        Assert.Equal(RecordingDevice.White, _cache.IdOf(texture));
        Assert.Empty(_device.Calls);
    }

    [Fact]
    public void Destroyed_and_long_undrawn_textures_are_freed_and_drawn_ones_are_kept()
    {
        var drawn = new Texture2D(2, 2, "drawn");
        var destroyed = new Texture2D(2, 2, "destroyed");
        var forgotten = new Texture2D(2, 2, "forgotten");
        var drawnId = _cache.IdOf(drawn);
        var destroyedId = _cache.IdOf(destroyed);
        var forgottenId = _cache.IdOf(forgotten);
        EngineObject.DestroyImmediate(destroyed);

        // Runs 120 frames past the idle limit, so the test doesn't hang on the exact frame of
        // release. Only drawn is requested in each frame, which keeps it from going idle.
        for (var frame = 0; frame < GpuTextureCache.IdleFramesBeforeRelease + 120; frame++)
        {
            _cache.IdOf(drawn);
            _cache.EndFrame();
        }

        // These two go for different reasons: one was destroyed in the engine, the other still
        // exists but wasn't drawn for too long.
        Assert.Contains($"destroy {destroyedId}", _device.Calls);
        Assert.Contains($"destroy {forgottenId}", _device.Calls);
        Assert.DoesNotContain($"destroy {drawnId}", _device.Calls);
        Assert.Equal(1, _cache.Count);

        // A freed texture that shows again is simply made again.
        var again = _cache.IdOf(forgotten);
        // The device never hands out an id twice, so a different id proves that a new texture was
        // created.
        Assert.NotEqual(forgottenId, again);
        _cache.Clear();
        // Clear has to free both that are left, drawn and the remade one.
        Assert.Equal(0, _device.Live);
    }

    /// <summary>Hands out ids from 100 up and writes down every call.</summary>
    private sealed class RecordingDevice : ITextureDevice
    {
        public const uint White = 1;
        /// <summary>
        /// Starts well away from White, so a real texture can't be mistaken for the white one.
        /// </summary>
        private uint _next = 100;

        public List<string> Calls { get; } = [];

        public int Live { get; private set; }

        public uint WhiteTextureId => White;

        public GpuTexture Create(Texture2D source)
        {
            Calls.Add($"create {source.Width}x{source.Height} v{source.Version}");
            Live++;
            return new GpuTexture(_next++, source.Width, source.Height);
        }

        public void Upload(GpuTexture gpu, Texture2D source)
        {
            // A GPU texture can't be refilled with pixels of another size, so a cache that uploads
            // where it should recreate fails here, whichever test is running.
            Assert.Equal((gpu.Width, gpu.Height), (source.Width, source.Height));
            Calls.Add($"upload {gpu.Id} v{source.Version}");
        }

        public void SetFilter(GpuTexture gpu, FilterMode mode) => Calls.Add($"filter {gpu.Id} {mode}");

        public void Destroy(GpuTexture gpu)
        {
            Calls.Add($"destroy {gpu.Id}");
            Live--;
        }
    }
}
