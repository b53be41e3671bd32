/*
 * Puts a clip into the audio manager's cache, runs a whole scene change until it is idle, and
 * checks that the cache no longer holds the clip.
 */
using Vessa;
using ZephraEngine.Tests.SceneFlow;

namespace ZephraEngine.Tests.Audio;

public sealed class AudioSceneChangeTests : SceneFlowTest
{
    [Fact]
    public void A_scene_change_empties_the_audio_clip_cache_before_the_old_assets_go()
    {
        AudioManager.Get().Add("Assets/ABRes/Sound/kept.wav", new AudioClip([0f], 1, 8000));

        Enter("Battle", "");
        Assert.True(StepUntilIdle());

        Assert.Null(AudioManager.Get().Get("Assets/ABRes/Sound/kept.wav"));
    }
}
