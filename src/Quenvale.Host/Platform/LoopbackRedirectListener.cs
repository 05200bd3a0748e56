using System.Net;
using System.Text;

namespace Quenvale.Host.Platform;

/// <summary>
/// Receives a browser redirect on this machine's loopback address and hands it to the game as a deep
/// link. The desktop has no system-wide way to route a custom-scheme link back into a running app, so
/// a sign-in page (the ZBD authorisation page) is given a redirect address such as
/// <c>http://127.0.0.1:53682/quenvale/zbd</c>; when the browser arrives there, the full address
/// (with its <c>code</c> and <c>state</c>) is passed to <see cref="DeepLinks.Deliver"/> on the main thread,
/// and the browser shows a short page telling the player to return to the game.
/// </summary>
/// <remarks>
/// <para>Listens only on 127.0.0.1, only for GET requests under the configured path, and only while
/// started: it is off unless the game asks for it. The delivered address is the configured prefix's
/// scheme, host and port followed by the request's path and query, so it contains the redirect address
/// exactly as configured. Any page in the browser could also send the player here, so the receiver must
/// check what it gets (the sign-in's <c>state</c> check does). The address is never logged: it carries
/// an authorisation code.</para>
/// <para><see cref="Start"/> and <see cref="Dispose"/> on the main thread; requests are served on pool threads.</para>
/// </remarks>
public sealed class LoopbackRedirectListener : IDisposable
{
    private const string ReturnPage =
        "<!doctype html><meta charset=\"utf-8\"><title>Quenvale</title>" +
        "<p>Quenvale received your sign-in. You can close this tab and return to the game.</p>";

    private readonly Uri _prefix;
    private readonly DeepLinks _deepLinks;
    private readonly MainThreadQueue _mainThread;
    private readonly DebugLog _log;
    private HttpListener? _listener;

    /// <summary>Prepares a listener for <paramref name="redirectAddress"/> (not yet listening).</summary>
    /// <param name="redirectAddress">An address <c>http://127.0.0.1:{port}/{path}</c>; requests at or under its path are taken.</param>
    /// <param name="deepLinks">Receives the redirects.</param>
    /// <param name="mainThread">The host's queue; deliveries run there.</param>
    /// <param name="log">Where start failures are reported.</param>
    /// <exception cref="ArgumentException">The address is not an http address on 127.0.0.1 with a port.</exception>
    public LoopbackRedirectListener(string redirectAddress, DeepLinks deepLinks, MainThreadQueue mainThread, DebugLog log)
    {
        if (!Uri.TryCreate(redirectAddress, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp
            || uri.Host != "127.0.0.1" || uri.IsDefaultPort || !string.IsNullOrEmpty(uri.Query))
            throw new ArgumentException("The redirect address must be http://127.0.0.1:{port}/{path} without a query.", nameof(redirectAddress));
        var path = uri.AbsolutePath.EndsWith('/') ? uri.AbsolutePath : uri.AbsolutePath + "/";
        _prefix = new Uri($"http://127.0.0.1:{uri.Port}{path}");
        RedirectAddress = uri.GetLeftPart(UriPartial.Path);
        _deepLinks = deepLinks;
        _mainThread = mainThread;
        _log = log;
    }

    /// <summary>The redirect address to give the sign-in page.</summary>
    public string RedirectAddress { get; }

    /// <summary>True while listening.</summary>
    public bool IsListening => _listener?.IsListening == true;

    /// <summary>Starts listening. A port already in use is logged and returns false; the game goes on without redirects.</summary>
    public bool Start()
    {
        if (IsListening) return true;
        var listener = new HttpListener();
        // The prefix ends in a slash, and the listener also takes the same path without it.
        listener.Prefixes.Add(_prefix.AbsoluteUri);
        try
        {
            listener.Start();
        }
        catch (HttpListenerException e)
        {
            _log.Warning($"The sign-in redirect listener could not start on port {_prefix.Port}: {e.Message}");
            listener.Close();
            return false;
        }
        _listener = listener;
        _ = ServeAsync(listener);
        return true;
    }

    /// <summary>Stops listening.</summary>
    public void Dispose()
    {
        var listener = _listener;
        _listener = null;
        listener?.Close();
    }

    private async Task ServeAsync(HttpListener listener)
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            Serve(context);
        }
    }

    private void Serve(HttpListenerContext context)
    {
        var response = context.Response;
        try
        {
            var request = context.Request;
            if (request.HttpMethod != "GET" || request.RawUrl is not { } raw || !raw.StartsWith('/'))
            {
                response.StatusCode = 405;
                return;
            }
            var link = $"http://127.0.0.1:{_prefix.Port}{raw}";
            _mainThread.Post(() => _deepLinks.Deliver(link));
            var page = Encoding.UTF8.GetBytes(ReturnPage);
            response.StatusCode = 200;
            response.ContentType = "text/html; charset=utf-8";
            response.Headers["Cache-Control"] = "no-store";
            response.Headers["Referrer-Policy"] = "no-referrer";
            response.ContentLength64 = page.Length;
            response.OutputStream.Write(page);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
        {
            // The browser went away mid-answer; the link, if read, is already on its way.
        }
        finally
        {
            try
            {
                response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                // Nothing more to tell the browser.
            }
        }
    }
}
