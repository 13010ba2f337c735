using System.Numerics;

namespace Fennel.Engine;

/// <summary>One live particle of a <see cref="ParticleEffect"/>, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float Age;
    public float Lifetime;
    public Color Color;
    public float Size;
}
