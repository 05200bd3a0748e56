using System.Globalization;
using FortuneWheel;

namespace Quenvale.Game.Account.Backend;

public sealed partial class PlayfabGameController
{
    /// <summary>Reads the fortune wheel's pieces and today's spins from the backend.</summary>
    public void GetWheel(Action<WheelSetup> onLoaded, Action<string> onFailed) =>
        RunCloudScript("GetWheel", null, false, result =>
        {
            if (MapAnswer<WheelAnswer>(result) is not { } answer)
            {
                onFailed("The wheel could not be read.");
                return;
            }
            if (!answer.success || answer.pieces is not { Length: GameController.PieceCount } pieces)
            {
                onFailed(answer.message ?? "The wheel could not be read.");
                return;
            }
            var settings = new WheelPieceSetting[pieces.Length];
            for (var i = 0; i < pieces.Length; i++)
            {
                var category = Enum.TryParse<GameController.RewardEnum>(pieces[i].category, out var kind) ? kind : GameController.RewardEnum.None;
                settings[i] = new WheelPieceSetting(category, pieces[i].amount, pieces[i].chance);
            }
            onLoaded(new WheelSetup(settings, answer.controlled, answer.spinsLeft));
        }, error =>
        {
            Log.Warning("Failed to read the wheel: " + error.GenerateErrorReport());
            onFailed("The wheel could not be reached.");
        });

    /// <summary>Reports a rewarded ad watched to the end; the answer is the wheel's spins left today.</summary>
    public void RewardedAdWatched(string impression, Action<int> onSpinsLeft, Action<string> onRefused) =>
        RunCloudScript("RewardedAdWatched", new { impression }, false, result =>
        {
            if (MapAnswer<ResponseData>(result) is { success: true } answer
                && int.TryParse(answer.data, NumberStyles.None, CultureInfo.InvariantCulture, out var left)) onSpinsLeft(left);
            else onRefused(MapAnswer<ResponseData>(result)?.data ?? "The ad earned no spin.");
        }, error =>
        {
            Log.Warning("Failed to report a watched ad: " + error.GenerateErrorReport());
            onRefused("The wheel could not be reached.");
        });

    /// <summary>Asks the backend to draw one spin of the wheel; the answer is the piece index it drew.</summary>
    public void GetRewardIndex(Action<int> onDrawn, Action<string> onRefused) =>
        RunCloudScript("GetRewardIndex", null, false, result =>
        {
            if (MapAnswer<ResponseData>(result) is not { } answer)
            {
                onRefused("The spin could not be read.");
                return;
            }
            if (answer.success && int.TryParse(answer.data, NumberStyles.None, CultureInfo.InvariantCulture, out var index)
                && index is >= 0 and < GameController.PieceCount)
            {
                onDrawn(index);
                return;
            }
            onRefused(answer.success ? "The spin could not be read." : answer.data ?? "The wheel cannot be spun now.");
        }, error =>
        {
            Log.Warning("Failed to spin the wheel: " + error.GenerateErrorReport());
            onRefused("The wheel could not be reached.");
        });
}

/// <summary>One piece of the "GetWheel" answer.</summary>
public sealed class WheelPieceAnswer
{
    /// <summary>The prize kind's name.</summary>
    public string? category;

    /// <summary>The prize amount.</summary>
    public int amount;

    /// <summary>The cumulative chance threshold.</summary>
    public int chance;
}

/// <summary>The "GetWheel" answer.</summary>
public sealed class WheelAnswer
{
    /// <summary>The answer's kind.</summary>
    public string? type;

    /// <summary>True when the wheel was read.</summary>
    public bool success;

    /// <summary>The eight pieces.</summary>
    public WheelPieceAnswer[]? pieces;

    /// <summary>True when the server draws by the chances.</summary>
    public bool controlled;

    /// <summary>Spins left today.</summary>
    public int spinsLeft;

    /// <summary>Why the wheel was refused.</summary>
    public string? message;
}
