using Vessa;

namespace ZephraEngine;

/// <summary>Removes the extra voice source made for a line that found the pool busy, once the line has played.</summary>
internal sealed class OneRequestVoice : Behaviour
{
    private AudioSource? _source;
    private bool _started;

    protected override void OnUpdate()
    {
        _source ??= GetComponent<AudioSource>();
        if (_source is null)
            return;
        if (_source.isPlaying)
            _started = true;
        else if (_started)
            Destroy(SceneObject);
    }
}
