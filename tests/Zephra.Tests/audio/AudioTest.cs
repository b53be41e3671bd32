using Vessa;
using Vessa.Tests.Assets;
using Vessa.Tests.Audio;

namespace ZephraEngine.Tests.Audio;

/// <summary>
/// Base of the audio manager tests: a package of clips that each hold one level throughout (so the mixed
/// output shows every gain directly), the asset system on it, and every mixed frame recorded.
/// </summary>
public abstract class AudioTest : AssetTest
{
    public const string Theme = "Music/theme.wav";       // 0.5, 2 s
    public const string OtherTheme = "Other/theme.wav";  // 0.25, 2 s: the same file name in another folder
    public const string Calm = "Music/calm.wav";         // 0.3, 2 s
    public const string Tick = "Effect/tick.wav";        // silence, 1 s
    public const string Line = "Voice/line.wav";         // 0.1, 1 s

    protected AudioTest()
    {
        LogWrapper.Reset();
        LogWrapper.MainThreadID = Environment.CurrentManagedThreadId;
        Host.Audio = Heard;
        EngineConsole.Logged += OnLogged;
        Start(new TestPackage()
            .Add(Key(Theme), Level(0.5f, 2f))
            .Add(Key(OtherTheme), Level(0.25f, 2f))
            .Add(Key(Calm), Level(0.3f, 2f))
            .Add(Key(Tick), Level(0f, 1f))
            .Add(Key(Line), Level(0.1f, 1f)));
    }

    protected RecordingAudioDevice Heard { get; } = new();

    protected List<string> Errors { get; } = [];

    protected static AudioManager Audio => AudioManager.Get();

    protected static AudioSource Music => Audio.SoundObjects.SoundBGMObj;

    protected static string Key(string path) => AudioManager.SoundRoot + path;

    /// <summary>Loads a clip into the manager's cache and gives it.</summary>
    protected AudioClip Cached(string path)
    {
        AudioClip? clip = null;
        Audio.LoadAudioClip(Key(path), c => clip = c);
        Assert.True(StepUntil(() => clip is not null), path + " didn't load");
        return clip!;
    }

    /// <summary>Frames until the clips asked for have arrived and their sound has begun.</summary>
    protected void Settle(int frames = 20)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
            Thread.Sleep(2);
        }
    }

    /// <summary>The last level heard, after <paramref name="frames"/> more frames.</summary>
    protected float LevelAfter(int frames = 2)
    {
        Host.Step(frames);
        return Heard.Left(Heard.Frames - 1);
    }

    private static byte[] Level(float level, float seconds)
    {
        var samples = new short[(int)(seconds * AudioMixer.SampleRate)];
        Array.Fill(samples, (short)Math.Round(level * 32768f));
        return TestFiles.Wav16(samples, 1, AudioMixer.SampleRate);
    }

    private void OnLogged(ConsoleChannel channel, string message)
    {
        if (channel == ConsoleChannel.Error)
            Errors.Add(message);
    }

    public override void Dispose()
    {
        EngineConsole.Logged -= OnLogged;
        LogWrapper.Reset();
        base.Dispose();
    }
}
