/*
 * Stands in for the network in the menu benchmark by invoking the callback with a canned result
 * before the call returns, so no socket or waiting enters the measured frames.
 */
using Quenvale.Host.Platform;

namespace Quenvale.Bench.Account;

/// <summary>A backend in the process that answers every call at once: logins succeed, everything else is an empty success.</summary>
internal sealed class InstantBackend : IHttpTransport
{
    private const string Login =
        """{"code":200,"status":"OK","data":{"PlayFabId":"BENCHPLAYER00001","SessionTicket":"bench-session-ticket-000000","NewlyCreated":false,"InfoResultPayload":{"UserVirtualCurrency":{"PT":120,"SR":0}}}}""";

    private const string Empty = """{"code":200,"status":"OK","data":{"FunctionName":"f","Revision":1,"Leaderboard":[],"Inventory":[],"VirtualCurrency":{}}}""";

    public void Get(string url, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null) =>
        onResult(new HttpResult(404, "", "HTTP 404"));

    /// <summary>
    /// Only the URL's ending picks the body: Client/LoginWithCustomID gets the login data, while
    /// Client/ExecuteCloudScript or any other path gets the empty success.
    /// </summary>
    public void PostJson(string url, string json, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null) =>
        onResult(new HttpResult(200, url.EndsWith("LoginWithCustomID", StringComparison.Ordinal) ? Login : Empty, null));
}
