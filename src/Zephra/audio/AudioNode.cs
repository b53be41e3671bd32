using Vessa;

namespace ZephraEngine;

/// <summary>A fade order: the source, the direction (+1 in, −1 out) and how long a whole fade takes.</summary>
public struct AudioNode
{
    public AudioSource audioSource;
    public float volumeAdd;
    public float durationTime;
}
