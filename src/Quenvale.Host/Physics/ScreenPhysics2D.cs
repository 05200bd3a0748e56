namespace Quenvale.Host.Physics;

/// <summary>Trigger contacts between screen-space objects (placeholder until the 2D contacts land).</summary>
public sealed class ScreenPhysics2D
{
    internal ScreenPhysics2D(GameHost host) => _ = host;

    internal void Step() { }
}
