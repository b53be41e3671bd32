/*
 * Names the systems that Application tells apart when detecting its platform.
 */
namespace Vessa;

public enum AppPlatform
{
    Linux,
    Windows,
    MacOS,
    Android,
    IPhone,
}
