using System.Runtime.InteropServices;

namespace Vessa.Ode;

/// <summary>dContact: a contact joint's surface, its point and the first friction direction (248 bytes).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct OdeContact
{
    public OdeSurface Surface;
    public OdeContactGeom Geom;
    public double Fdir1X, Fdir1Y, Fdir1Z, Fdir1W;
}
