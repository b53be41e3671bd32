using Vessa;

namespace ZephraEngine;

/// <summary>A ducking order: the music source, the effect's length, the depth and the music volume to come back to.</summary>
public struct AudioAvoid
{
    public AudioSource audioSource;
    public float avoidTime;
    public float avoidValue;
    public float initVolume;
}
