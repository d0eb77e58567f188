namespace Kerbside.Engine.Physics;

/// <summary>How a force or torque given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in newton-metres) acting for the next physics step; uses the mass.</summary>
    Force = 0,

    /// <summary>An acceleration in m/s² (rad/s²) acting for the next physics step; ignores the mass.</summary>
    Acceleration = 1,

    /// <summary>An impulse in N·s (N·m·s) applied at once; uses the mass.</summary>
    Impulse = 2,

    /// <summary>A change of velocity in m/s (rad/s) applied at once; ignores the mass.</summary>
    VelocityChange = 3,
}
