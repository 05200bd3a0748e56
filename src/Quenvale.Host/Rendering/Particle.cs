using System.Numerics;

namespace Quenvale.Host.Rendering;

/// <summary>One live particle of a <see cref="ParticleSystem"/>, in world space.</summary>
/// <param name="Position">World position.</param>
/// <param name="Velocity">World units per second.</param>
/// <param name="Color">Colour it was emitted with.</param>
/// <param name="Size">Diameter in world units.</param>
/// <param name="Age">Seconds since it was emitted.</param>
/// <param name="Lifetime">Seconds it lives in all.</param>
public readonly record struct Particle(Vector3 Position, Vector3 Velocity, Color Color, float Size, float Age, float Lifetime)
{
    /// <summary>Age as a share of the lifetime, 0 at birth to 1 at death (the window fades or shrinks by it).</summary>
    public float NormalizedAge => Lifetime > 0f ? Age / Lifetime : 1f;
}
