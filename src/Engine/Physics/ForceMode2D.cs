namespace Carrom.Engine;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> applies its vector.</summary>
public enum ForceMode2D
{
    /// <summary>A force acting during the next physics step: velocity grows by force / mass × step.</summary>
    Force,

    /// <summary>A change of momentum at once: velocity grows by force / mass.</summary>
    Impulse,
}
