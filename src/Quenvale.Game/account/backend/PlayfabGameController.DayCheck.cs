using Quenvale.BackendClient;
using Quenvale.BackendClient.Models;

namespace Quenvale.Game.Account.Backend;

public sealed partial class PlayfabGameController
{
    /// <summary>Asks the backend whether a new withdrawal day has begun; if so today's redeemed total starts again at 0.</summary>
    public void CheckHasDayPassed() => RunCloudScript("hasDayPassed", null, false, OnDayPassedSuccess, OnDayPassedFailure);

    private void OnDayPassedSuccess(ExecuteCloudScriptResult result)
    {
        if (MapAnswer<ResponseData>(result) is not { type: "hasDayPassed" } answer) return;
        if (answer.success)
        {
            Log.Info("A day has passed!");
            satsRedeemed = 0;
        }
        else Log.Info("A day has not passed yet. " + answer.data);
    }

    private void OnDayPassedFailure(BackendError error) =>
        Log.Error("Cloud Script execution failed: " + error.GenerateErrorReport());
}
