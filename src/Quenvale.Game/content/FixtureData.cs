using System.Numerics;

namespace Quenvale.Game.Content;

/// <summary>A multiply arch of a level.</summary>
/// <param name="Position">Where the arch stands (its foot, on the floor), world units.</param>
/// <param name="Yaw">Its facing about the vertical axis, degrees: the direction its missiles fly.</param>
/// <param name="Multiply">Missiles made from each missile taken in: 1, 2 or 3.</param>
/// <param name="Uses">Missiles it takes in before it wears out (at least 1).</param>
/// <param name="Width">Width of its opening, world units.</param>
/// <param name="Glide">Its glide from side to side; null: it stands still.</param>
public sealed record ArchData(Vector3 Position, float Yaw, int Multiply, int Uses, float Width, GlideData? Glide);

/// <summary>An arch's glide: it starts towards <paramref name="Right"/>, then goes back and forth between the two ends.</summary>
/// <param name="Left">One end, world units.</param>
/// <param name="Right">The other end, world units.</param>
/// <param name="Seconds">Seconds for one leg from end to end.</param>
public sealed record GlideData(Vector3 Left, Vector3 Right, float Seconds);

/// <summary>A portal of a level.</summary>
/// <param name="Position">Centre of the portal's ring, world units (missiles fly about 0.9 above the floor).</param>
/// <param name="Yaw">Its facing, degrees: missiles enter head-on against it and leave along it.</param>
/// <param name="Exit">Index in the level's portal list of the portal its missiles come out of; null: it does nothing.</param>
public sealed record PortalData(Vector3 Position, float Yaw, int? Exit);
