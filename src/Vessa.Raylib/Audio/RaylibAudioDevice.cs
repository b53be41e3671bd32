using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vessa.Raylib;

/// <summary>
/// Plays the mixed frames through Raylib's audio stream: the game queues each frame's sound, the sound
/// card's thread pulls it through a callback. Without a sound card <see cref="Open"/> warns once and gives a
/// silent device, so the game keeps its time either way.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    private const int SampleBits = 32;

    // The callback runs on the sound card's thread and can't carry state: one open device at a time.
    private static AudioRing? s_ring;

    private AudioStream _stream;
    private bool _open;

    private RaylibAudioDevice(AudioStream stream)
    {
        _stream = stream;
        _open = true;
    }

    public string Name => "sound card";

    /// <summary>Opens the sound card; a silent device (after one warning) when there is none.</summary>
    public static IAudioDevice Open()
    {
        if (s_ring is not null)
        {
            EngineConsole.Warning("The sound card is in use already; this one stays silent.");
            return new SilentAudioDevice();
        }
        try
        {
            Raylib_cs.Raylib.InitAudioDevice();
            if (!Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Raylib_cs.Raylib.CloseAudioDevice();
                return NoSound("no sound device is available");
            }
            var stream = Raylib_cs.Raylib.LoadAudioStream(AudioMixer.SampleRate, SampleBits, AudioMixer.Channels);
            if (!Raylib_cs.Raylib.IsAudioStreamValid(stream))
            {
                Raylib_cs.Raylib.CloseAudioDevice();
                return NoSound("the audio stream could not be made");
            }
            // A quarter second at most in flight; a twentieth queued before sound starts after a gap.
            s_ring = new AudioRing(AudioMixer.SampleRate / 4, AudioMixer.SampleRate / 20);
            Raylib_cs.Raylib.SetAudioStreamCallback(stream, &Fill);
            Raylib_cs.Raylib.PlayAudioStream(stream);
            return new RaylibAudioDevice(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            return NoSound(e.Message);
        }
    }

    public void Write(ReadOnlySpan<float> frames)
    {
        if (_open)
            s_ring?.Write(frames);
    }

    public void Dispose()
    {
        if (!_open)
            return;
        _open = false;
        Raylib_cs.Raylib.StopAudioStream(_stream);
        Raylib_cs.Raylib.UnloadAudioStream(_stream);
        Raylib_cs.Raylib.CloseAudioDevice();
        s_ring = null;
    }

    private static SilentAudioDevice NoSound(string why)
    {
        EngineConsole.Warning($"No sound: {why}. The game plays on silently.");
        return new SilentAudioDevice();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames * AudioMixer.Channels);
        if (s_ring is { } ring)
            ring.Read(output);
        else
            output.Clear();
    }
}
