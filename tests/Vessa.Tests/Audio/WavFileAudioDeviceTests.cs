/*
 * Tests the audio device that writes the mix to a wave file. One test plays a clip through the
 * host and reads the file back, first while the device is still open and again after Dispose. The
 * other opens a path that can't exist and expects a silent device.
 */
using Vessa.Tests.Support;

namespace Vessa.Tests.Audio;

public sealed class WavFileAudioDeviceTests : EngineTest
{
    [Fact]
    public void The_file_holds_what_was_mixed_and_reads_back_as_a_wave_file_even_before_it_is_closed()
    {
        var path = Path.Combine(DataFolder, "out", "heard.wav");
        var device = WavFileAudioDevice.Open(path);
        Host.Audio = device;
        var source = new SceneObject("s").AddComponent<AudioSource>();
        // 12000 samples at 24000 Hz last half a second, and at volume 0.5 are heard as 0.125.
        source.clip = new AudioClip(Enumerable.Repeat(0.25f, 12000).ToArray(), 1, 24000);
        source.volume = 0.5f;
        source.Play();
        Host.Step(60);

        // Half a second in, the header already counts what was written.
        using (var copy = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite))
        {
            var bytes = new byte[copy.Length];
            copy.ReadExactly(bytes);
            // Samples counts both channels, so this asks for at least half of the one second
            // mixed.
            Assert.True(WavReader.Read(bytes).Samples.Length >= AudioMixer.SampleRate);
        }
        device.Dispose();

        var audio = WavReader.Read(File.ReadAllBytes(path));
        Assert.Equal(AudioMixer.SampleRate, audio.Frequency);
        Assert.Equal(2, audio.Channels);
        Assert.Equal(AudioMixer.MixedFrames, audio.Samples.Length / 2);
        // Frame number times two gives the left sample. Frame 12000 is within the clip, frame
        // 40000 after its end.
        Assert.Equal(0.125f, audio.Samples[2 * 12000], 3);
        Assert.Equal(0f, audio.Samples[2 * 40000], 3);
    }

    [Fact]
    public void A_file_that_cannot_be_written_warns_once_and_gives_a_silent_device()
    {
        var warnings = new List<string>();
        void Listen(ConsoleChannel c, string m)
        {
            if (c == ConsoleChannel.Warning)
                warnings.Add(m);
        }
        EngineConsole.Logged += Listen;
        try
        {
            // An ordinary file stands where the path needs a folder, so opening below it fails.
            var blocker = Path.Combine(DataFolder, "file");
            File.WriteAllText(blocker, "");
            var device = WavFileAudioDevice.Open(Path.Combine(blocker, "heard.wav"));
            Host.Audio = device;
            Host.Step(10);
            Assert.IsType<SilentAudioDevice>(device);
            Assert.Single(warnings);
        }
        finally
        {
            // The event is static; without this the handler would go on receiving messages from
            // later tests.
            EngineConsole.Logged -= Listen;
        }
    }
}
