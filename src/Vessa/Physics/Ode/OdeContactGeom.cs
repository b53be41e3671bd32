using System.Runtime.InteropServices;

namespace Vessa.Ode;

/// <summary>dContactGeom: a point where two geoms touch (96 bytes). The normal pushes the first geom out of the second.</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct OdeContactGeom
{
    public double PosX, PosY, PosZ, PosW;
    public double NormalX, NormalY, NormalZ, NormalW;
    public double Depth;
    public IntPtr Geom1, Geom2;
    public int Side1, Side2;
}
