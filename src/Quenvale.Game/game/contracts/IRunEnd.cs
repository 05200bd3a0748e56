using Quenvale.Host.Session;

namespace Quenvale.Game.Contracts;

/// <summary>How a feature ends the run in progress (the last enemy gone, the player hit) without knowing who orchestrates the run.</summary>
public interface IRunEnd
{
    /// <summary>Ends the run with <paramref name="type"/>.</summary>
    void Activate(FinishType type);

    /// <summary>Ends the run as lost and stops the player's firing.</summary>
    void ActivateLose();
}

/// <summary>Where features find the live <see cref="IRunEnd"/> of the current host; null while no game scene runs.</summary>
public static class RunEnd
{
    /// <summary>The live run end, or null.</summary>
    public static IRunEnd? Instance => HostSession.CurrentOrNull?.Get<LiveInstance<IRunEnd>>().Value;
}
