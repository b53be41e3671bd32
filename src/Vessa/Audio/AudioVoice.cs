namespace Vessa;

/// <summary>One clip playing on a source: the source's own clip, or a one-shot.</summary>
internal struct AudioVoice
{
    public AudioClip? Clip;

    /// <summary>Where playback is, in the clip's frames (fractional when the clip's rate differs from the mixer's).</summary>
    public double Position;

    /// <summary>The one-shot's volume scale; 1 for the source's own clip.</summary>
    public float Scale;

    /// <summary>The gain the last mix ended at: the next mix glides from it, so volume steps don't click.</summary>
    public float LastGain;

    public bool Active;

    public static AudioVoice Start(AudioClip clip, float scale, float gain) =>
        new() { Clip = clip, Scale = scale, LastGain = gain, Active = true };

    /// <summary>
    /// Adds this voice into <paramref name="output"/> (interleaved stereo), gliding from the last gain to
    /// <paramref name="gain"/>. Returns false once a clip that doesn't loop has ended (or is gone).
    /// </summary>
    public bool MixInto(Span<float> output, float gain, bool loop)
    {
        var clip = Clip;
        if (!EngineObject.Alive(clip) || clip!.SampleCount == 0)
            return End();
        var samples = clip.Samples;
        var channels = clip.Channels;
        var length = clip.SampleCount;
        var frames = output.Length / AudioMixer.Channels;
        var start = LastGain;
        var slope = frames > 0 ? (gain - start) / frames : 0f;
        LastGain = gain;
        var right = channels > 1 ? 1 : 0;
        var pos = Position;

        if (clip.Frequency == AudioMixer.SampleRate && pos == Math.Floor(pos))
        {
            // Same rate, whole position: frame for frame, no interpolation.
            var at = (int)pos;
            var i = 0;
            while (i < frames)
            {
                if (at >= length)
                {
                    if (!loop)
                        return End();
                    at = 0;
                }
                var run = Math.Min(frames - i, length - at);
                for (var k = 0; k < run; k++)
                {
                    var g = start + slope * (i + k + 1);
                    var b = (at + k) * channels;
                    output[(i + k) * 2] += samples[b] * g;
                    output[(i + k) * 2 + 1] += samples[b + right] * g;
                }
                i += run;
                at += run;
            }
            if (loop && at >= length)
                at = 0;
            Position = at;
            return at < length || End();
        }

        var step = (double)clip.Frequency / AudioMixer.SampleRate;
        for (var i = 0; i < frames; i++)
        {
            if (pos >= length)
            {
                if (!loop)
                    return End();
                pos %= length;
            }
            var i0 = (int)pos;
            var f = (float)(pos - i0);
            var i1 = i0 + 1 < length ? i0 + 1 : loop ? 0 : i0;
            var b0 = i0 * channels;
            var b1 = i1 * channels;
            var g = start + slope * (i + 1);
            var l = samples[b0] + (samples[b1] - samples[b0]) * f;
            var r = samples[b0 + right] + (samples[b1 + right] - samples[b0 + right]) * f;
            output[i * 2] += l * g;
            output[i * 2 + 1] += r * g;
            pos += step;
        }
        if (loop && pos >= length)
            pos %= length;
        Position = pos;
        return pos < length || End();
    }

    private bool End()
    {
        Active = false;
        Position = 0;
        return false;
    }
}
