using System.Globalization;
using Quenvale.BackendClient;
using Quenvale.BackendClient.Models;

namespace Quenvale.Game.Account.Backend;

public sealed partial class PlayfabGameController
{
    /// <summary>Preference key of the lifetime coin counter.</summary>
    public const string TotalCoinsKey = "TotalCoins";

    /// <summary>The main board's statistic.</summary>
    public const string PlayerScoreStatistic = "PlayerScore";

    /// <summary>How many coins make one point in <see cref="AddCoinsToGame"/> (scene setting; must be positive).</summary>
    public int PerUnit = 100;

    /// <summary>Adds sats on the backend; once it confirms, the local figure grows at once and the backend's own figure is read back.</summary>
    public void AddPoint(int amount) =>
        RunCloudScript("addPoint", new { amount }, false, _ =>
        {
            Log.Info("work");
            Totalsats += amount;
            GetPoint();
        }, IgnoreError);

    /// <summary>Takes sats away on the backend; once it confirms, the local figure shrinks and the backend's figure is read back.</summary>
    public void SubtractPoint(int amount) =>
        RunCloudScript("subtractPoint", new { amount }, false, _ =>
        {
            Log.Info("Points Subtracted");
            Totalsats -= amount;
            GetPoint();
        }, IgnoreError);

    /// <summary>Reads the sats balance from the backend into <see cref="Totalsats"/>.</summary>
    public void GetPoint() => RunCloudScript("getPoints", null, true, OnCloudScriptSuccess, OnCloudScriptFailure);

    /// <summary>Reads today's redeemed sats from the backend into <see cref="satsRedeemed"/>.</summary>
    public void GetsatRedeemed() => RunCloudScript("getsatRedeemed", null, true, OnCloudScriptSuccess, OnCloudScriptFailure);

    /// <summary>Raises the player's high score on the backend, then posts the same score to the main board once that is confirmed.</summary>
    public void CheckHighScore(int score) =>
        RunCloudScript("UpdateHighScore", new { amount = score }, false, _ =>
        {
            Log.Info("Updated");
            PostScoreToLeaderboard(score);
        }, IgnoreError);

    /// <summary>Posts a score to the main board's statistic.</summary>
    public void PostScoreToLeaderboard(int score) =>
        Backend?.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest
        {
            Statistics = [new StatisticUpdate { StatisticName = PlayerScoreStatistic, Value = score }],
        }, _ => Log.Info("Score posted to leaderboard: " + PlayerScoreStatistic),
            error => Log.Error("Failed to post score to leaderboard: " + error.GenerateErrorReport()));

    /// <summary>
    /// Adds coins to the lifetime counter and turns it into points: units = counter ÷ <see cref="PerUnit"/>
    /// (truncated), then adds |<see cref="Totalsats"/> − units| points. With a <see cref="PerUnit"/> of 0 or
    /// less the coins are still counted but nothing is converted, and the error is logged.
    /// </summary>
    public void AddCoinsToGame(int coins)
    {
        var preferences = Host.Platform.Preferences;
        var total = preferences.GetInt(TotalCoinsKey) + coins;
        preferences.SetInt(TotalCoinsKey, total);
        if (PerUnit <= 0)
        {
            Log.Error($"Coins cannot be turned into points: PerUnit is {PerUnit.ToString(CultureInfo.InvariantCulture)}, it must be positive.");
            return;
        }
        var units = total / PerUnit;
        var text = units.ToString(CultureInfo.InvariantCulture);
        Log.Info(text);
        Log.Info(text);
        AddPoint(Math.Abs(Totalsats - units));
    }

    /// <summary>
    /// The answer of "getPoints" and "getsatRedeemed": sets the figure its type names (whatever
    /// <c>success</c> says). A figure that is not a decimal integer changes nothing and is logged.
    /// </summary>
    private void OnCloudScriptSuccess(ExecuteCloudScriptResult result)
    {
        Log.Info("Successfully executed cloud script.");
        if (MapAnswer<ResponseData>(result) is not { } answer) return;
        if (answer.type is "getPoints" or "getsatRedeemed")
        {
            if (int.TryParse(answer.data, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var figure))
            {
                if (answer.type == "getPoints") Totalsats = figure;
                else satsRedeemed = figure;
            }
            else Log.Warning($"The {answer.type} answer's data \"{answer.data}\" is not a whole number; nothing changed.");
        }
        Log.Info("type " + answer.type + " Success: " + (answer.success ? "True" : "False") + " Data: " + answer.data);
    }

    private void OnCloudScriptFailure(BackendError error) =>
        Log.Warning("Failed to execute cloud script. Error: " + error.GenerateErrorReport());
}
