namespace Quenvale.Game.Contracts;

/// <summary>Told when a run is started from the start window.</summary>
public interface IStartable
{
    /// <summary>The run has been started.</summary>
    void StartGameAction();
}
