using System.Text.Json;
using Quenvale.BackendClient.Models;
using Quenvale.Host;
using Quenvale.Host.Platform;

namespace Quenvale.BackendClient;

/// <summary>
/// The game's client of the backend's REST API: each operation posts its request to
/// <c>{BaseAddress}Client/{Method}</c> through the host's <see cref="IHttpTransport"/> and later calls
/// exactly one of its two callbacks with the result or a <see cref="BackendError"/>.
/// </summary>
/// <remarks>
/// <para>Threading: call on the main thread. Callbacks run on the main thread between frames, never
/// inside the call that started them (a failure found before sending, or a transport that answers at
/// once, is delivered through the host's main-thread queue). Several calls may be in flight; their
/// callbacks run in the order the answers arrive.</para>
/// <para>Session: a successful <see cref="LoginWithCustomID"/> keeps the session ticket in memory only
/// (it is never written anywhere) and registers it with the log's redaction before any callback runs;
/// every other call sends it in the <c>X-Authorization</c> header. Calls made before a login fail with
/// <see cref="BackendErrorCode.NotLoggedIn"/>. A later login replaces the session.</para>
/// <para>Expired sessions: tickets do not last for ever and there is no refresh call. When a call is
/// refused with <see cref="BackendErrorCode.InvalidSessionTicket"/> or <see cref="BackendErrorCode.NotAuthenticated"/>,
/// the client logs in again once, silently, with the last successful login's request, and repeats the
/// call once; a second refusal (or a failed login) goes to the call's error callback. Calls refused
/// together share one login.</para>
/// <para>A backend still starting (<see cref="BackendClientSettings.Connecting"/>) holds calls back
/// until it answers or gives up; they are then sent in the order they were made.</para>
/// <para>Other retries: none. The service's etiquette for callers that retry: never retry HTTP 400, 401, 403
/// or 404; retry 409 with back-off; on 429 wait <see cref="BackendError.RetryAfterSeconds"/>; back off
/// on 5xx.</para>
/// <para>The same client speaks to the game's own service and to the hosted one
/// (<c>https://{titleId}.playfabapi.com/</c> with a real title id): only the settings differ.</para>
/// </remarks>
public sealed class BackendApi
{
    private const string TicketHeader = "X-Authorization";

    private readonly IHttpTransport _transport;
    private readonly DebugLog _log;
    private readonly MainThreadQueue _mainThread;
    private string? _sessionTicket;
    private Dictionary<string, string>? _sessionHeaders;
    private LoginWithCustomIDRequest? _sessionLogin;
    private List<Action<BackendError?>>? _renewalWaiters;

    /// <summary>Creates a client.</summary>
    /// <param name="transport">Sends the requests and delivers the answers on the main thread (the host platform's).</param>
    /// <param name="settings">Base address and title id; read at each call.</param>
    /// <param name="log">The host's log, whose redaction learns the session ticket.</param>
    /// <param name="mainThread">The host's main-thread queue, for failures found before sending.</param>
    public BackendApi(IHttpTransport transport, BackendClientSettings settings, DebugLog log, MainThreadQueue mainThread)
    {
        _transport = transport;
        Settings = settings;
        _log = log;
        _mainThread = mainThread;
    }

    /// <summary>Creates a client on a host's platform transport, log and main-thread queue.</summary>
    public static BackendApi ForHost(GameHost host, BackendClientSettings settings) =>
        new(host.Platform.Http, settings, host.Log, host.MainThread);

    /// <summary>The base address and title id in use.</summary>
    public BackendClientSettings Settings { get; }

    /// <summary>True once a login has succeeded.</summary>
    public bool IsLoggedIn => _sessionTicket is not null;

    /// <summary>The logged-in player's id, or null before the first successful login.</summary>
    public string? PlayFabId { get; private set; }

    /// <summary>Logs in with a custom id (no session needed). On success the client holds the session.</summary>
    public void LoginWithCustomID(LoginWithCustomIDRequest request, Action<LoginResult> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(request);
        const string method = "LoginWithCustomID";
        var titleId = string.IsNullOrEmpty(request.TitleId) ? Settings.TitleId : request.TitleId;
        if (string.IsNullOrEmpty(titleId))
        {
            FailLater(onError, BackendError.Client(Endpoint(method), "NotConfigured", BackendErrorCode.NotConfigured,
                "No title id is configured for the login."));
            return;
        }
        var body = new LoginWithCustomIDRequest
        {
            TitleId = titleId,
            CustomId = request.CustomId,
            CreateAccount = request.CreateAccount,
            InfoRequestParameters = request.InfoRequestParameters,
        };
        Send<LoginResult>(method, body, authenticated: false, result =>
        {
            if (string.IsNullOrEmpty(result.SessionTicket))
            {
                onError(BackendError.Client(Endpoint(method), "JsonParseError", BackendErrorCode.JsonParseError,
                    "The login answer has no session ticket."));
                return;
            }
            StartSession(result, body);
            onSuccess(result);
        }, onError);
    }

    /// <summary>Reads an account (the caller's own when the request names none).</summary>
    public void GetAccountInfo(GetAccountInfoRequest request, Action<GetAccountInfoResult> onSuccess, Action<BackendError> onError) =>
        Send("GetAccountInfo", request, authenticated: true, onSuccess, onError);

    /// <summary>Sets the caller's display name.</summary>
    public void UpdateUserTitleDisplayName(UpdateUserTitleDisplayNameRequest request, Action<UpdateUserTitleDisplayNameResult> onSuccess,
        Action<BackendError> onError) =>
        Send("UpdateUserTitleDisplayName", request, authenticated: true, onSuccess, onError);

    /// <summary>Sends new values of the caller's statistics.</summary>
    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult> onSuccess,
        Action<BackendError> onError) =>
        Send("UpdatePlayerStatistics", request, authenticated: true, onSuccess, onError);

    /// <summary>Reads leaderboard rows from a position on.</summary>
    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Send("GetLeaderboard", request, authenticated: true, onSuccess, onError);

    /// <summary>Reads the leaderboard rows around a player (the caller by default).</summary>
    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardAroundPlayerResult> onSuccess,
        Action<BackendError> onError) =>
        Send("GetLeaderboardAroundPlayer", request, authenticated: true, onSuccess, onError);

    /// <summary>Reads the caller's items and virtual currencies.</summary>
    public void GetUserInventory(GetUserInventoryRequest request, Action<GetUserInventoryResult> onSuccess, Action<BackendError> onError) =>
        Send("GetUserInventory", request, authenticated: true, onSuccess, onError);

    /// <summary>
    /// Runs a cloud function. The call succeeds when the function refuses (its result says so). The service
    /// reports a function that does not exist or failed inside in a successful answer
    /// (<see cref="ExecuteCloudScriptResult.Error"/>); this client passes that to <paramref name="onError"/>
    /// instead (HTTP code 200, the failure's name, and <see cref="BackendErrorCode.CloudScriptNotFound"/> for
    /// a missing function), so callers handle every failure in one place.
    /// </summary>
    public void ExecuteCloudScript(ExecuteCloudScriptRequest request, Action<ExecuteCloudScriptResult> onSuccess, Action<BackendError> onError)
    {
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
        Send<ExecuteCloudScriptResult>("ExecuteCloudScript", request, authenticated: true, result =>
        {
            if (result.Error is { } failed) onError(ScriptFailure(failed));
            else onSuccess(result);
        }, onError);
    }

    private static BackendError ScriptFailure(ScriptExecutionError failed)
    {
        var name = string.IsNullOrEmpty(failed.Error) ? "CloudScriptAPIRequestError" : failed.Error;
        var number = name == "CloudScriptNotFound" ? BackendErrorCode.CloudScriptNotFound : BackendErrorCode.CloudScriptFailed;
        return new BackendError(Endpoint("ExecuteCloudScript"), 200, "OK", name, number, failed.Message ?? "The cloud function failed.");
    }

    private void StartSession(LoginResult result, LoginWithCustomIDRequest login)
    {
        // Redaction first: from here on a careless log line cannot leak the ticket.
        _log.RegisterSecret(result.SessionTicket);
        _sessionTicket = result.SessionTicket;
        _sessionHeaders = new Dictionary<string, string>(StringComparer.Ordinal) { [TicketHeader] = result.SessionTicket! };
        // Kept to renew the session; it holds the device id and what to return, no secret.
        _sessionLogin = login;
        PlayFabId = result.PlayFabId;
    }

    private static bool IsSessionRefusal(BackendError error) =>
        error.ErrorCode is BackendErrorCode.InvalidSessionTicket or BackendErrorCode.NotAuthenticated;

    /// <summary>
    /// Sends an authenticated call; if its session is refused, renews the session once and sends it again,
    /// passing the second answer on whatever it is.
    /// </summary>
    private void Send<TResult>(string method, object request, bool authenticated, Action<TResult> onSuccess, Action<BackendError> onError)
        where TResult : class
    {
        ArgumentNullException.ThrowIfNull(onError);
        if (!authenticated)
        {
            SendOnce(method, request, authenticated, onSuccess, onError);
            return;
        }
        SendOnce(method, request, authenticated, onSuccess, refused =>
        {
            if (!IsSessionRefusal(refused) || _sessionLogin is null)
            {
                onError(refused);
                return;
            }
            RenewSession(renewalFailure =>
            {
                if (renewalFailure is not null) onError(renewalFailure);
                else SendOnce(method, request, authenticated, onSuccess, onError);
            });
        });
    }

    /// <summary>Logs in again with the last login's request; calls refused meanwhile wait for the same login.</summary>
    private void RenewSession(Action<BackendError?> then)
    {
        if (_renewalWaiters is not null)
        {
            _renewalWaiters.Add(then);
            return;
        }
        _renewalWaiters = [then];
        _log.Info("The backend session has ended; logging in again.");
        Send<LoginResult>("LoginWithCustomID", _sessionLogin!, authenticated: false, result =>
        {
            if (string.IsNullOrEmpty(result.SessionTicket))
            {
                FinishRenewal(BackendError.Client(Endpoint("LoginWithCustomID"), "JsonParseError", BackendErrorCode.JsonParseError,
                    "The login answer has no session ticket."));
                return;
            }
            StartSession(result, _sessionLogin!);
            FinishRenewal(null);
        }, FinishRenewal);
    }

    private void FinishRenewal(BackendError? failure)
    {
        var waiters = _renewalWaiters!;
        _renewalWaiters = null;
        if (failure is not null) _log.Warning("Logging in again failed: " + failure.GenerateErrorReport());
        foreach (var waiter in waiters) waiter(failure);
    }

    private void SendOnce<TResult>(string method, object request, bool authenticated, Action<TResult> onSuccess, Action<BackendError> onError)
        where TResult : class
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onError);
        if (Settings.Connecting is { IsCompleted: false } connecting)
        {
            // The backend is still starting: send once it has (or has given up), on the main thread.
            connecting.ContinueWith(_ => _mainThread.Post(() => SendOnce(method, request, authenticated, onSuccess, onError)),
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return;
        }
        var endpoint = Endpoint(method);
        if (Settings.BaseAddress is not { } baseAddress)
        {
            FailLater(onError, BackendError.Client(endpoint, "NotConfigured", BackendErrorCode.NotConfigured,
                Settings.UnavailableReason is { Length: > 0 } reason ? $"No backend is available: {reason}" : "No backend address is configured."));
            return;
        }
        if (authenticated && _sessionHeaders is null)
        {
            FailLater(onError, BackendError.Client(endpoint, "NotLoggedIn", BackendErrorCode.NotLoggedIn,
                "This call needs a session; log in first."));
            return;
        }

        string json;
        try
        {
            json = JsonSerializer.Serialize(request, request.GetType(), ClientJson.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            FailLater(onError, BackendError.Client(endpoint, "InvalidParams", BackendErrorCode.InvalidParams,
                $"The request cannot be written as JSON: {e.Message}"));
            return;
        }

        var url = new Uri(baseAddress, "Client/" + method).AbsoluteUri;
        var sending = true;
        _transport.PostJson(url, json, http =>
        {
            // A transport that answers inside the call would run the callbacks before the caller has
            // finished its own work; such answers wait for the next drain instead.
            if (sending) _mainThread.Post(() => Complete(endpoint, http, onSuccess, onError));
            else Complete(endpoint, http, onSuccess, onError);
        }, authenticated ? _sessionHeaders : null);
        sending = false;
    }

    private static void Complete<TResult>(string endpoint, HttpResult http, Action<TResult> onSuccess, Action<BackendError> onError)
        where TResult : class
    {
        if (AnswerReader.TryRead<TResult>(endpoint, http, out var data, out var error)) onSuccess(data!);
        else onError(error!);
    }

    private void FailLater(Action<BackendError> onError, BackendError error)
    {
        ArgumentNullException.ThrowIfNull(onError);
        _mainThread.Post(() => onError(error));
    }

    private static string Endpoint(string method) => "/Client/" + method;
}
