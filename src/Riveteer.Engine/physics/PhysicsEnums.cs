namespace Riveteer.Engine;

/// <summary>How <see cref="Rigidbody.AddForce"/> changes a body's velocity.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting for one physics step: the velocity changes by force ÷ mass × step.</summary>
    Force,
    /// <summary>An instantaneous impulse: the velocity changes by impulse ÷ mass.</summary>
    Impulse,
    /// <summary>The velocity changes by exactly this much, whatever the mass.</summary>
    VelocityChange,
    /// <summary>An acceleration acting for one physics step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>The axes a body may move and turn along.</summary>
[Flags]
public enum AllowedMotion
{
    None = 0,
    LinearX = 1,
    LinearY = 2,
    LinearZ = 4,
    AngularX = 8,
    AngularY = 16,
    AngularZ = 32,
    Linear = LinearX | LinearY | LinearZ,
    Angular = AngularX | AngularY | AngularZ,
    /// <summary>Moving in the level's plane without turning: the default for the level's bodies.</summary>
    PlaneXY = LinearX | LinearY,
    All = Linear | Angular,
}

/// <summary>Where the character mover touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}
