namespace Vessa;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, over the next step.</summary>
    Force = 0,

    /// <summary>A change of velocity at once, scaled by the mass.</summary>
    Impulse = 1,

    /// <summary>A change of velocity at once, whatever the mass.</summary>
    VelocityChange = 2,

    /// <summary>An acceleration over the next step, whatever the mass.</summary>
    Acceleration = 5,
}
