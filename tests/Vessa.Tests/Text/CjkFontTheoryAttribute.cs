namespace Vessa.Tests.Text;

/// <summary>A theory that needs the Chinese UI font; skipped, saying why, on a machine without it.</summary>
public sealed class CjkFontTheoryAttribute : TheoryAttribute
{
    public CjkFontTheoryAttribute()
    {
        if (!TestFonts.HasMicroHei)
            Skip = TestFonts.NoMicroHei;
    }
}
