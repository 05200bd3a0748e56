using Quenvale.Host.Rendering;

namespace Quenvale.Game.Weapons;

/// <summary>Which renderers of a gun carry which material slots. Kept with the gun's data; no game rule reads it.</summary>
public sealed record GunMaterials(IReadOnlyList<MeshRenderer> Renderers, IReadOnlyList<int> MaterialIndexes);
