using System.Text;
using System.Text.Encodings.Web;

namespace Quenvale.Backend.StandIns;

/// <summary>Small HTML pages and redirects of the stand-ins. Every value shown or carried is HTML-encoded.</summary>
internal static class StandInPages
{
    public static IResult Page(string title, string body, int status = 200) => Results.Content(
        $"<!DOCTYPE html><html><head><meta charset=\"utf-8\"><title>{Encode(title)}</title></head><body><h1>{Encode(title)}</h1>{body}</body></html>",
        "text/html; charset=utf-8", Encoding.UTF8, status);

    public static IResult Error(string message) => Page("Request refused", $"<p>{Encode(message)}</p>", 400);

    public static string Encode(string? text) => HtmlEncoder.Default.Encode(text ?? "");

    public static string Hidden(string name, string? value) =>
        $"<input type=\"hidden\" name=\"{Encode(name)}\" value=\"{Encode(value)}\">";

    /// <summary>
    /// A 302 to <paramref name="target"/> with query values added. Written by hand, not through a
    /// redirect result, so the framework does not log the address with its code or token.
    /// </summary>
    public static IResult Redirect(string target, params (string Key, string Value)[] query)
    {
        var address = new StringBuilder(target);
        var separator = target.Contains('?', StringComparison.Ordinal) ? '&' : '?';
        foreach (var (key, value) in query)
        {
            address.Append(separator).Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value));
            separator = '&';
        }
        return new LocationResult(address.ToString());
    }

    private sealed class LocationResult(string location) : IResult
    {
        public Task ExecuteAsync(HttpContext httpContext)
        {
            httpContext.Response.StatusCode = StatusCodes.Status302Found;
            httpContext.Response.Headers.Location = location;
            httpContext.Response.Headers.CacheControl = "no-store";
            return Task.CompletedTask;
        }
    }
}
