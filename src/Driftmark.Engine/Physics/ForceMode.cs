namespace Driftmark.Engine.Physics;

/// <summary>How a force or torque given to a body is read.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, spread over the next physics step (mass matters).</summary>
    Force,

    /// <summary>An acceleration, spread over the next physics step (mass does not matter).</summary>
    Acceleration,

    /// <summary>An impulse, applied to the velocity at once (mass matters).</summary>
    Impulse,

    /// <summary>A velocity change, applied at once (mass does not matter).</summary>
    VelocityChange,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggers
{
    Ignore,
    Collide,
}
