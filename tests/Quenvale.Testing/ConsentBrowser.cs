using System.Net;
using System.Text.RegularExpressions;

namespace Quenvale.Testing;

/// <summary>
/// Acts as the player's browser on the ZEBEDEE stand-in: opens the authorisation page the game opened,
/// submits its consent form, and follows the redirect to the game's return address.
/// </summary>
public static partial class ConsentBrowser
{
    /// <summary>Opens <paramref name="authorizeUrl"/>, allows (or denies) the request and returns where the stand-in redirects.</summary>
    public static async Task<string> ConsentAsync(string authorizeUrl, string gamertag = "satoshi", bool allow = true)
    {
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { Timeout = TimeSpan.FromSeconds(10) };
        var page = await http.GetAsync(authorizeUrl);
        var html = await page.Content.ReadAsStringAsync();
        if (page.StatusCode != HttpStatusCode.OK) throw new InvalidOperationException($"The consent page answered {(int)page.StatusCode}: {html}");
        var form = HiddenField().Matches(html).ToDictionary(m => WebUtility.HtmlDecode(m.Groups[1].Value), m => WebUtility.HtmlDecode(m.Groups[2].Value));
        form["gamertag"] = gamertag;
        form["email"] = gamertag + "@example.com";
        form["decision"] = allow ? "allow" : "deny";
        var action = new Uri(new Uri(authorizeUrl), FormAction().Match(html).Groups[1].Value);
        using var consent = await http.PostAsync(action, new FormUrlEncodedContent(form));
        if (consent.StatusCode != HttpStatusCode.Found) throw new InvalidOperationException($"The consent answered {(int)consent.StatusCode}: {await consent.Content.ReadAsStringAsync()}");
        return consent.Headers.Location!.OriginalString;
    }

    /// <summary>Follows a redirect to the game's return address as the browser would; returns the status and the page.</summary>
    public static async Task<(HttpStatusCode Status, string Page)> FollowAsync(string location)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        using var answer = await http.GetAsync(location);
        return (answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    [GeneratedRegex("<input type=\"hidden\" name=\"([^\"]*)\" value=\"([^\"]*)\">")]
    private static partial Regex HiddenField();

    [GeneratedRegex("<form method=\"post\" action=\"([^\"]*)\">")]
    private static partial Regex FormAction();
}
