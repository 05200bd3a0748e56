namespace Quenvale.Host.Rendering;

/// <summary>What the window draws, kept as lists that scene content joins and leaves as it is enabled and disabled (placeholder until scene content lands).</summary>
public sealed class RenderRegistry
{
    internal RenderRegistry(GameHost host) => _ = host;
}
