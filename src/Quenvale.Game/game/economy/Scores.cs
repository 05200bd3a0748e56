using System.Globalization;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Economy;

/// <summary>
/// A score counter kept in the save file under "total_scores_" (<see cref="Keys.TotalScores"/>) and
/// shown in a label. Every change is written to the save file at once.
/// </summary>
/// <remarks>No screen carries it yet and nothing in the game adds scores; a screen that wants one places it and binds its controls to the operations.</remarks>
public sealed class Scores : Component
{
    internal Label? _scoresText;
    internal int _currentScores;

    /// <summary>The current score.</summary>
    public int CurrentScores => _currentScores;

    /// <summary>Adds <paramref name="count"/> and saves.</summary>
    public void AddScore(int count)
    {
        _currentScores += count;
        UpdateValues();
    }

    /// <summary>Back to 0, saved.</summary>
    public void ClearScores()
    {
        _currentScores = 0;
        UpdateValues();
    }

    /// <summary>Shows the score and saves it.</summary>
    public void UpdateValues()
    {
        _scoresText?.SetNumber(_currentScores);
        Host.Platform.SaveFile.SetInt(Keys.TotalScores, _currentScores);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _currentScores = Host.Platform.SaveFile.GetInt(Keys.TotalScores, 0);
        UpdateValues();
    }
}
