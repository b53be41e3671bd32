using System.Runtime.InteropServices;

namespace Vessa.Ode;

/// <summary>dMass: total mass, centre of mass and inertia tensor (136 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Size = 136)]
internal struct OdeMass
{
    public double Mass;
}
