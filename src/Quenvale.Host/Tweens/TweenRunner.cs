namespace Quenvale.Host.Tweens;

/// <summary>Runs the host's tweens (placeholder until tweens land).</summary>
public sealed class TweenRunner
{
    internal TweenRunner(GameHost host) => _ = host;

    internal void Update() { }
}
