namespace Quenvale.Game.Simulation;

/// <summary>What to simulate.</summary>
/// <param name="Level">Level number, 1 for the first level.</param>
/// <param name="Seconds">Game seconds after which the run counts as timed out.</param>
/// <param name="Seed">Seed of the host's random source.</param>
public sealed record SimulationOptions(int Level = 1, double Seconds = 120, int Seed = 7);
