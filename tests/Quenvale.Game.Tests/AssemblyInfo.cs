namespace Quenvale.Game.Tests;

/// <summary>The game keeps process-wide state (the pause flag, the difficulty balance, the singletons), so its tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "Game";
}
