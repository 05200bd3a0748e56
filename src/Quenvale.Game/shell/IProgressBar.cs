namespace Quenvale.Game.Shell;

/// <summary>A bar that fills over time and can be put in its starting state before it is first shown.</summary>
public interface IProgressBar
{
    /// <summary>Shows the bar empty, as it starts; safe to call more than once.</summary>
    void Initialize();
}
