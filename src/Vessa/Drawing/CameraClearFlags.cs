/*
 * What a frame starts from; DrawPass takes a camera's colour for SolidColor alone.
 */
namespace Vessa;

public enum CameraClearFlags
{
    SolidColor = 0,
    Depth = 1,
    Nothing = 2,
}
