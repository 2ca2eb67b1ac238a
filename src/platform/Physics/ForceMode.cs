namespace Shellstep.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force (mass × acceleration), applied over the next physics step.</summary>
    Force = 0,
    /// <summary>An acceleration, applied over the next physics step whatever the mass.</summary>
    Acceleration = 5,
    /// <summary>A momentum change, applied at once (velocity += impulse / mass).</summary>
    Impulse = 1,
    /// <summary>A velocity change, applied at once whatever the mass.</summary>
    VelocityChange = 2,
}
