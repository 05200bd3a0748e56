using System.Security.Cryptography;
using System.Text;
using Quenvale.BackendClient;
using Quenvale.BackendClient.Models;
using Quenvale.Host.Scenes;
using Quenvale.Host.Session;
using Quenvale.Host.UI;

namespace Quenvale.Game.Account.Backend;

/// <summary>
/// Links the player's ZEBEDEE account: OAuth 2.0 authorisation code with PKCE (S256) in the system
/// browser, the answer coming back to the game, and the code and verifier handed to the backend's
/// "getUserData", which exchanges them and answers with the account's gamer tag and e-mail. The game
/// never holds a ZEBEDEE token or secret.
/// </summary>
/// <remarks>
/// <para>The return: a <see cref="redirectUrl"/> on the loopback address without a port
/// (<c>http://127.0.0.1/quenvale/zbd</c>, the desktop default) is received by the host's redirect listener
/// on a port chosen for each login, which checks the state and raises the window; any other address
/// (a <c>quenvale://</c> link) arrives as a deep link. Either way <see cref="ContinueLogin"/> checks the
/// address and the stored state again before anything is sent.</para>
/// <para>A new login replaces one still waiting (one listener, one state); <see cref="CancelLogin"/> gives up
/// on a browser that never comes back. The link answer's <c>success</c> is consulted: a refused link
/// shows why on <see cref="StatusText"/> and leaves <see cref="LoggedIn"/> false.</para>
/// <para>Settings: <see cref="baseUrl"/> (ZEBEDEE's API base, ending in "/"; empty: the game backend's own
/// address, whose stand-in answers there), <see cref="clientId"/>, <see cref="redirectUrl"/>,
/// <see cref="WannaUseFirebase"/>.</para>
/// </remarks>
public sealed class ZBDLoginController : Component
{
    /// <summary>Preference key of the PKCE verifier between the two halves of a login.</summary>
    public const string VerifierKey = "verifier";

    /// <summary>Preference key of the login's state.</summary>
    public const string StateKey = "state";

    /// <summary>The authorisation page's path under <see cref="baseUrl"/>.</summary>
    public const string AuthorizePath = "v0/oauth2/authorize";

    private const string LoopbackOrigin = "http://127.0.0.1/";

    /// <summary>The live login component, or null.</summary>
    public static ZBDLoginController? instance => HostSession.CurrentOrNull?.Get<LiveInstance<ZBDLoginController>>().Value;

    private LiveInstance<ZBDLoginController> LiveSlot => Host.Session.Get<LiveInstance<ZBDLoginController>>();

    /// <summary>ZEBEDEE's API base address, ending with "/"; empty uses the game backend's address.</summary>
    public string baseUrl = "";

    /// <summary>The game's ZEBEDEE OAuth client id.</summary>
    public string clientId = "";

    /// <summary>The registered redirect address (loopback without a port, or a deep link).</summary>
    public string redirectUrl = "";

    /// <summary>The backend client "getUserData" goes through.</summary>
    public BackendApi? Backend;

    /// <summary>True once a ZEBEDEE account is linked in this app run.</summary>
    public bool LoggedIn;

    /// <summary>Gamer tag of the linked account.</summary>
    public string zbdTag = "";

    /// <summary>E-mail of the linked account.</summary>
    public string zbdEmail = "";

    /// <summary>Where the e-mail is shown.</summary>
    public Label? emailText;

    /// <summary>Where the gamer tag is shown.</summary>
    public Label? GamerTagText;

    /// <summary>Also hand the linked account to the <see cref="FireBaseDatabaseController"/>.</summary>
    public bool WannaUseFirebase;

    /// <summary>Shown while the browser login waits, with a cancel control.</summary>
    public SceneObject? WaitingPanel;

    /// <summary>Where the login's progress and failures are shown.</summary>
    public Label? StatusText;

    private string? _activeRedirect;
    private bool _listening;
    private string? _waitingForAccount;

    /// <summary>The redirect address of the login in progress (the loopback one with its port), or null.</summary>
    public string? ActiveRedirect => _activeRedirect;

    /// <inheritdoc />
    protected override void OnCreated()
    {
        if (instance is { IsDestroyed: false } live)
        {
            live.AdoptSceneReferences(this);
            Destroy(SceneObject);
            return;
        }
        LiveSlot.Value = this;
        Host.Scenes.KeepAcrossLoads(SceneObject);
        Host.Platform.DeepLinks.Activated += onDeepLinkActivated;
        if (!string.IsNullOrEmpty(Host.Platform.DeepLinks.LaunchUrl)) onDeepLinkActivated(Host.Platform.DeepLinks.LaunchUrl);
    }

    /// <inheritdoc />
    protected override void OnDestroyed()
    {
        if (!ReferenceEquals(LiveSlot.Value, this)) return;
        Host.Platform.DeepLinks.Activated -= onDeepLinkActivated;
        if (_listening) Host.Redirects.Cancel();
        LiveSlot.Value = null;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (_waitingForAccount is null || PlayfabGameController.Instance is not { IsLoggedIn: true }) return;
        var url = _waitingForAccount;
        _waitingForAccount = null;
        ContinueLogin(url);
    }

    /// <summary>The login control: the same as <see cref="StartLogin"/>.</summary>
    public void LoginViaBrowser() => StartLogin();

    /// <summary>Begins a login: a new PKCE pair and state, stored, and ZEBEDEE's authorisation page opened in the browser.</summary>
    public void StartLogin()
    {
        var (verifier, challenge) = GeneratePKCE();
        var state = Guid.NewGuid().ToString();
        var preferences = Host.Platform.Preferences;
        preferences.SetString(VerifierKey, verifier);
        preferences.SetString(StateKey, state);
        preferences.Save();

        var redirect = ReturnAddress(state);
        if (redirect is null)
        {
            SetStatus("The ZEBEDEE login cannot start: the game could not open its return address.");
            return;
        }
        var root = BaseAddress();
        if (root is null)
        {
            CancelWait();
            SetStatus("The ZEBEDEE login cannot start: no ZEBEDEE address is configured.");
            return;
        }
        _activeRedirect = redirect;
        Host.Platform.UrlOpener.Open(AuthorizationUrl(root, redirect, clientId, challenge, state));
        SetShown(WaitingPanel, true);
        SetStatus("Finish the ZEBEDEE login in your browser.");
    }

    /// <summary>Gives up on the login waiting for the browser.</summary>
    public void CancelLogin()
    {
        CancelWait();
        _activeRedirect = null;
        SetShown(WaitingPanel, false);
        SetStatus("ZEBEDEE login cancelled.");
    }

    /// <summary>A deep link arrived: it may complete a login.</summary>
    public void onDeepLinkActivated(string url) => ContinueLogin(url);

    /// <summary>Completes a login from the redirect address the browser was sent to; other addresses and other states are ignored.</summary>
    public void ContinueLogin(string url)
    {
        var expected = _activeRedirect ?? redirectUrl;
        if (string.IsNullOrEmpty(expected) || !url.Contains(expected, StringComparison.Ordinal)) return;
        var code = getParam(url, "code");
        var state = getParam(url, "state");
        if (state != Host.Platform.Preferences.GetString(StateKey))
        {
            Log.Warning("A ZEBEDEE login answer for another login was ignored.");
            return;
        }
        _listening = false;
        if (code is null && getParam(url, "error") is not null)
        {
            _activeRedirect = null;
            SetShown(WaitingPanel, false);
            SetStatus("The ZEBEDEE login was not allowed in the browser.");
            return;
        }
        if (PlayfabGameController.Instance is not { IsLoggedIn: true })
        {
            // A game started by the return link has not logged in yet: the exchange needs the session.
            _waitingForAccount = url;
            return;
        }
        var verifier = Host.Platform.Preferences.GetString(VerifierKey);
        SetStatus("Linking your ZEBEDEE account…");
        var request = new ExecuteCloudScriptRequest
        {
            FunctionName = "getUserData",
            FunctionParameter = new { client_id = clientId, code_verifier = verifier, grant_type = "authorization_code", redirect_uri = expected, code },
            GeneratePlayStreamEvent = true,
        };
        if (Backend is null)
        {
            OnCloudScriptFailure(new BackendError("/Client/ExecuteCloudScript", 0, "ClientError", "NotConfigured", BackendErrorCode.NotConfigured,
                "No backend client is configured; getUserData was not sent."));
            return;
        }
        Backend.ExecuteCloudScript(request, OnCloudScriptSuccess, OnCloudScriptFailure);
    }

    /// <summary>A PKCE pair: a verifier of 43 unreserved characters from 32 cryptographically random bytes, and its S256 challenge.</summary>
    public static (string Verifier, string Challenge) GeneratePKCE() => PkceFrom(RandomNumberGenerator.GetBytes(32));

    /// <summary>The PKCE pair of given verifier bytes (the random draw of <see cref="GeneratePKCE"/>).</summary>
    public static (string Verifier, string Challenge) PkceFrom(byte[] verifierBytes)
    {
        var verifier = URLEncode(Convert.ToBase64String(verifierBytes));
        return (verifier, URLEncode(Convert.ToBase64String(Sha256(verifier))));
    }

    /// <summary>The SHA-256 digest of the UTF-8 bytes of <paramref name="s"/>.</summary>
    public static byte[] Sha256(string s) => SHA256.HashData(Encoding.UTF8.GetBytes(s));

    /// <summary>Standard base64 made unpadded base64url: "+" → "-", "/" → "_", "=" removed.</summary>
    public static string URLEncode(string s) => s.Replace('+', '-').Replace('/', '_').Replace("=", "", StringComparison.Ordinal);

    /// <summary>The value after "<paramref name="param"/>=" in <paramref name="url"/> (letter case ignored) up to the next "&amp;", or null.</summary>
    public static string? getParam(string url, string param)
    {
        var at = url.IndexOf(param + "=", StringComparison.OrdinalIgnoreCase);
        if (at < 0) return null;
        return url[(at + param.Length + 1)..].Split('&')[0];
    }

    /// <summary>The authorisation address: nine pieces joined, the redirect escaped for a query (a space as "+"), the client id as configured.</summary>
    public static string AuthorizationUrl(string root, string redirect, string clientId, string challenge, string state) =>
        root + AuthorizePath + "?redirect_uri=" + Uri.EscapeDataString(redirect).Replace("%20", "+", StringComparison.Ordinal)
        + "&scope=user&client_id=" + clientId + "&response_type=code&code_challenge=" + challenge
        + "&code_challenge_method=S256&state=" + state;

    private void OnCloudScriptSuccess(ExecuteCloudScriptResult result)
    {
        Log.Info("Successfully executed cloud script.");
        _activeRedirect = null;
        SetShown(WaitingPanel, false);
        if (!CloudAnswer.TryMap<RootObject>(result, out var answer, out var problem))
        {
            Log.Warning($"The answer of getUserData could not be read: {problem}");
            SetStatus("The ZEBEDEE account could not be linked.");
            return;
        }
        if (!answer.success || answer.data?.gamertag is not { } tag)
        {
            Log.Warning("The ZEBEDEE account was not linked: " + (answer.message ?? "the server refused it."));
            SetStatus("The ZEBEDEE account could not be linked: " + (answer.message ?? "the server refused it."));
            return;
        }
        LoggedIn = true;
        zbdTag = tag;
        zbdEmail = answer.data.email ?? "";
        if (!SceneObject.IsNullOrDestroyed(emailText)) emailText!.Text = zbdEmail;
        if (!SceneObject.IsNullOrDestroyed(GamerTagText)) GamerTagText!.Text = zbdTag;
        SetStatus("Linked to ZEBEDEE as " + zbdTag + ".");
        if (WannaUseFirebase) FireBaseDatabaseController.instance?.PostToDatabase(zbdTag, zbdEmail);
    }

    private void OnCloudScriptFailure(BackendError error)
    {
        Log.Warning("Failed to execute cloud script. Error: " + error.GenerateErrorReport());
        _activeRedirect = null;
        SetShown(WaitingPanel, false);
        SetStatus(error.ErrorCode == BackendErrorCode.APIClientRequestRateLimitExceeded
            ? "Too many requests; try the ZEBEDEE login again in a moment."
            : "The ZEBEDEE account could not be linked: the server did not answer. Try again.");
    }

    /// <summary>The return address of a new login: a fresh loopback port for a loopback registration, else the registered address.</summary>
    private string? ReturnAddress(string state)
    {
        if (!redirectUrl.StartsWith(LoopbackOrigin, StringComparison.Ordinal))
        {
            CancelWait();
            return redirectUrl;
        }
        var address = Host.Redirects.Begin(redirectUrl[(LoopbackOrigin.Length - 1)..], state, ContinueLogin);
        _listening = address is not null;
        return address;
    }

    private string? BaseAddress()
    {
        var root = !string.IsNullOrEmpty(baseUrl) ? baseUrl : Backend?.Settings.BaseAddress?.AbsoluteUri;
        if (string.IsNullOrEmpty(root)) return null;
        return root.EndsWith('/') ? root : root + "/";
    }

    private void CancelWait()
    {
        if (_listening) Host.Redirects.Cancel();
        _listening = false;
    }

    private void SetStatus(string text)
    {
        if (!SceneObject.IsNullOrDestroyed(StatusText)) StatusText!.Text = text;
    }

    private static void SetShown(SceneObject? panel, bool shown)
    {
        if (!SceneObject.IsNullOrDestroyed(panel)) panel!.SetActive(shown);
    }

    private void AdoptSceneReferences(ZBDLoginController newer)
    {
        emailText = newer.emailText;
        GamerTagText = newer.GamerTagText;
        WaitingPanel = newer.WaitingPanel;
        StatusText = newer.StatusText;
        if (!SceneObject.IsNullOrDestroyed(emailText)) emailText!.Text = zbdEmail;
        if (!SceneObject.IsNullOrDestroyed(GamerTagText)) GamerTagText!.Text = zbdTag;
        SetShown(WaitingPanel, _activeRedirect is not null);
    }

    /// <summary>The answer of "getUserData".</summary>
    public sealed class RootObject
    {
        /// <summary>The answer's kind ("getUserData").</summary>
        public string? type;

        /// <summary>True when the account was linked.</summary>
        public bool success;

        /// <summary>The linked account.</summary>
        public Data? data;

        /// <summary>Why the link was refused.</summary>
        public string? message;
    }

    /// <summary>The linked ZEBEDEE account.</summary>
    public sealed class Data
    {
        /// <summary>Its e-mail.</summary>
        public string? email;

        /// <summary>Its gamer tag.</summary>
        public string? gamertag;
    }
}
