namespace Quenvale.Game.Simulation;

/// <summary>What to simulate.</summary>
/// <param name="Level">Level number, 1 for the first level.</param>
/// <param name="Seconds">Game seconds after which the run counts as timed out.</param>
/// <param name="Seed">Seed of the host's random source.</param>
/// <param name="Upgrades">Upgrade levels the player starts with (stored as a saved game would hold them).</param>
/// <param name="Balance">The win/loss difficulty balance to start from; null: a fresh install's.</param>
/// <param name="RecycleCopies">Whether gone missiles are reused (the game's way); false makes every one fresh, to compare.</param>
public sealed record SimulationOptions(int Level = 1, double Seconds = 120, int Seed = 7, UpgradeLevels Upgrades = default, int? Balance = null,
    bool RecycleCopies = true);
