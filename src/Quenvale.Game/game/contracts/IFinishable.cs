namespace Quenvale.Game.Contracts;

/// <summary>Told when a run ends, by the run's finish action, in the order of its list.</summary>
public interface IFinishable
{
    /// <summary>The run was lost.</summary>
    void StartActionOnLose();

    /// <summary>The run was won.</summary>
    void StartActionOnWin();
}
