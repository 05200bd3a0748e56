using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Account.Leaderboards;

/// <summary>One row of the tournament standings: rank, name and score texts and the first-place badge.</summary>
public sealed class LeaderboardPlayerContainer : Component
{
    /// <summary>The rank text.</summary>
    public Label? rankText;

    /// <summary>The name text.</summary>
    public Label? nameText;

    /// <summary>The score text.</summary>
    public Label? scoreText;

    /// <summary>The first-place badge.</summary>
    public SceneObject? prize;

    /// <summary>The rank text's content.</summary>
    public string rank { get => Get(rankText); set => Set(rankText, value); }

    /// <summary>The name text's content.</summary>
    public string userName { get => Get(nameText); set => Set(nameText, value); }

    /// <summary>The score text's content.</summary>
    public string score { get => Get(scoreText); set => Set(scoreText, value); }

    private static string Get(Label? label) => SceneObject.IsNullOrDestroyed(label) ? "" : label!.Text;

    private static void Set(Label? label, string value)
    {
        if (!SceneObject.IsNullOrDestroyed(label)) label!.Text = value;
    }
}
