/*
 * Follows the native field order, since contacts are passed by pointer; Mode selects which
 * optional fields count.
 */
using System.Runtime.InteropServices;

namespace Vessa.Ode;

/// <summary>dSurfaceParameters: how a contact behaves (120 bytes).</summary>
[StructLayout(LayoutKind.Sequential)]
internal struct OdeSurface
{
    public int Mode;
    public double Mu, Mu2, Rho, Rho2, RhoN, Bounce, BounceVel, SoftErp, SoftCfm, Motion1, Motion2, MotionN, Slip1, Slip2;
}
