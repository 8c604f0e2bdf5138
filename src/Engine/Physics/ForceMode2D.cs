namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> applies its argument.</summary>
public enum ForceMode2D
{
    /// <summary>A force in newtons acting for the next physics step only (forces are cleared after every step).</summary>
    Force,

    /// <summary>An impulse in newton-seconds that changes the velocity at once.</summary>
    Impulse,
}
