namespace Vessa.Raylib.Tests;

/// <summary>A test that needs the UI font; skipped, with a reason, where the machine has none.</summary>
public sealed class UIFontFactAttribute : FactAttribute
{
    public UIFontFactAttribute()
    {
        if (Font.Default is null)
            Skip = "No UI font on this machine (scripts/lib/setup.sh installs fonts-wqy-microhei).";
    }
}
