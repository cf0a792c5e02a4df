namespace Brevalon.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting over the next physics step: velocity changes by force / mass × step.</summary>
    Force,

    /// <summary>An acceleration acting over the next physics step, mass ignored: velocity changes by vector × step.</summary>
    Acceleration,

    /// <summary>An impulse applied at once: velocity changes by impulse / mass.</summary>
    Impulse,

    /// <summary>A velocity change applied at once, mass ignored.</summary>
    VelocityChange,
}
