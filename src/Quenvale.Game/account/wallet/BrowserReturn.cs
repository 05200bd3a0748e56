using System.Security.Cryptography;
using System.Text;
using System.Web;

namespace Quenvale.Game.Account.Wallet;

/// <summary>How a link delivered to the game relates to a browser return the game is waiting for.</summary>
public enum ReturnOutcome
{
    /// <summary>The link is not addressed to this return link: someone else's business.</summary>
    NotOurs,

    /// <summary>Addressed here but refused: nothing is awaited, the state is missing or wrong, or the query is malformed.</summary>
    Refused,

    /// <summary>The one awaited return; its <c>response</c> value is handed on.</summary>
    Accepted,
}

/// <summary>
/// One browser round trip through a return link on the game's loopback listener. <see cref="Begin"/>
/// makes a fresh random <c>state</c> to send out; the first link back to the return link carrying
/// exactly that state is accepted, once, and every other link to it is refused, because any web page
/// in the browser can send the browser to a loopback address.
/// </summary>
/// <remarks>Main thread only. The state is never logged.</remarks>
public sealed class BrowserReturn(string returnLink)
{
    private const int MaxLinkLength = 16 * 1024;

    private string? _state;

    /// <summary>The return link, without query.</summary>
    public string ReturnLink { get; } = returnLink;

    /// <summary>True between <see cref="Begin"/> and the accepted return.</summary>
    public bool IsAwaiting => _state is not null;

    /// <summary>Starts waiting for a return (a new start replaces the old one) and gives the state to send out.</summary>
    public string Begin()
    {
        _state = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        return _state;
    }

    /// <summary>Checks a delivered link; when accepted, <paramref name="response"/> is its <c>response</c> value (maybe empty).</summary>
    /// <param name="link">The link as delivered.</param>
    /// <param name="response">The <c>response</c> query value of an accepted return.</param>
    /// <param name="reason">Why a return to this link was refused (fit for the log: no state, no response).</param>
    public ReturnOutcome Check(string link, out string response, out string reason)
    {
        response = "";
        reason = "";
        if (link.Length > MaxLinkLength || !Uri.TryCreate(link, UriKind.Absolute, out var uri)
            || !Uri.TryCreate(ReturnLink, UriKind.Absolute, out var expected)
            || !string.Equals(uri.GetLeftPart(UriPartial.Path), expected.GetLeftPart(UriPartial.Path), StringComparison.Ordinal))
            return ReturnOutcome.NotOurs;
        if (_state is not { } awaited)
        {
            reason = "no return is awaited (it came unasked, or a second time)";
            return ReturnOutcome.Refused;
        }
        var query = HttpUtility.ParseQueryString(uri.Query);
        var states = query.GetValues("state");
        if (states is not [var state] || !FixedTimeEquals(state, awaited))
        {
            reason = "it does not carry the state this game sent";
            return ReturnOutcome.Refused;
        }
        var responses = query.GetValues("response");
        if (responses is { Length: > 1 })
        {
            reason = "it carries more than one response";
            return ReturnOutcome.Refused;
        }
        _state = null;
        response = responses is [var only] ? only : "";
        return ReturnOutcome.Accepted;
    }

    private static bool FixedTimeEquals(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(a), Encoding.UTF8.GetBytes(b));
}
