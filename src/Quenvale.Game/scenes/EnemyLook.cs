using Quenvale.Host.Rendering;

namespace Quenvale.Game.Scenes;

/// <summary>How one kind of enemy looks: its body shape, its colour ramp, the blocks a hit knocks off and its death burst.</summary>
/// <param name="Name">Names the kind in object and material names.</param>
/// <param name="BodyMesh">The body's shape.</param>
/// <param name="Ramp">Body materials from few to many hit points (at least one).</param>
/// <param name="BlockMesh">The shape of a knocked-off block; it wears the body's material.</param>
/// <param name="BlockSize">A block's size, world units.</param>
/// <param name="Burst">The particles set off at death, in the body's colour.</param>
/// <param name="OutlineColor">The outline around the body.</param>
public sealed record EnemyLook(
    string Name,
    PrimitiveMesh BodyMesh,
    IReadOnlyList<Material> Ramp,
    PrimitiveMesh BlockMesh,
    float BlockSize,
    DeathBurstLook Burst,
    Color OutlineColor);

/// <summary>A death burst: particles in every direction from the body, falling under gravity.</summary>
/// <param name="Count">Particles in the burst.</param>
/// <param name="Speed">Start speed, world units per second.</param>
/// <param name="Size">Particle diameter, world units.</param>
/// <param name="Lifetime">Seconds each particle lives.</param>
/// <param name="Gravity">Share of gravity acting on them.</param>
public sealed record DeathBurstLook(int Count, float Speed, float Size, float Lifetime, float Gravity);
