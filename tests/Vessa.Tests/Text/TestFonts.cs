using Vessa;

namespace Vessa.Tests.Text;

/// <summary>The fonts text tests use: the machine's Chinese UI font (WenQuanYi Micro Hei) and DejaVu Sans.</summary>
internal static class TestFonts
{
    public const string MicroHeiPath = "/usr/share/fonts/truetype/wqy/wqy-microhei.ttc";
    public const string DejaVuPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    private static Font? s_microHei;

    public static bool HasMicroHei => File.Exists(MicroHeiPath);

    public const string NoMicroHei = "WenQuanYi Micro Hei is not installed (apt-get install fonts-wqy-microhei)";

    public static Font MicroHei => s_microHei ??= Font.FromFile(MicroHeiPath, 0);
}
