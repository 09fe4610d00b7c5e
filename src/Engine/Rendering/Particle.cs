namespace Engine.Rendering;

/// <summary>One live particle as code reads it: place in the system's own space, velocity, age, and its current look.</summary>
public readonly record struct Particle(Vector3 Position, Vector3 Velocity, float Age, float Lifetime, Color Color, float Size);
