namespace SpireCrowd.Platform;

/// <summary>
/// How hard the engine tries not to let a fast body pass through others. Every mode but
/// <see cref="Discrete"/> turns on the physics engine's continuous detection for that body
/// (it has a single, speculative kind).
/// </summary>
public enum CollisionDetectionMode
{
    Discrete,
    Continuous,
    ContinuousDynamic,
    ContinuousSpeculative,
}
