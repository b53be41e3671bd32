namespace Vessa;

/// <summary>Where Chinese and Japanese text may wrap: between any two ideographs, not before closing or after opening punctuation.</summary>
internal static class LineBreaking
{
    private const string Closing = "，。、；：？！）」』】》〉”’…—～·．,.;:!?)]}%＞｝］";
    private const string Opening = "（「『【《〈“‘([{＜｛［";

    public static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF    // radicals, punctuation, kana, ideographs
            or >= 0xAC00 and <= 0xD7AF   // Hangul
            or >= 0xF900 and <= 0xFAFF   // compatibility ideographs
            or >= 0xFF00 and <= 0xFFEF   // full-width forms
            or >= 0x20000 and <= 0x3FFFF;

    public static bool NoBreakBefore(int cp) => cp <= 0xFFFF && Closing.Contains((char)cp);

    public static bool NoBreakAfter(int cp) => cp <= 0xFFFF && Opening.Contains((char)cp);
}
