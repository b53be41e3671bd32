namespace ZephraEngine.Tests.UIEffects;

/// <summary>A test that lays text out with DejaVu Sans; skipped, saying why, where it is not installed.</summary>
public sealed class NeedsFontFactAttribute : FactAttribute
{
    public const string DejaVuPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    public NeedsFontFactAttribute()
    {
        if (!File.Exists(DejaVuPath))
            Skip = "DejaVu Sans is not installed (apt-get install fonts-dejavu-core)";
    }
}
