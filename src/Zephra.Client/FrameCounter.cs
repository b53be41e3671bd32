using Vessa;

namespace Zephra.Client;

/// <summary>Shows the number of the current frame in the label beside it, so a picture proves frames ran.</summary>
public sealed class FrameCounter : Behaviour
{
    private TextLabel? _label;

    protected override void OnStart() => _label = GetComponent<TextLabel>();

    protected override void OnUpdate()
    {
        if (_label is not null)
            _label.text = "frame " + Time.FrameCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
