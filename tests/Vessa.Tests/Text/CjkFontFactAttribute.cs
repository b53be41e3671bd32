namespace Vessa.Tests.Text;

/// <summary>A test that needs the Chinese UI font; skipped, saying why, on a machine without it.</summary>
public sealed class CjkFontFactAttribute : FactAttribute
{
    public CjkFontFactAttribute()
    {
        if (!TestFonts.HasMicroHei)
            Skip = TestFonts.NoMicroHei;
    }
}
