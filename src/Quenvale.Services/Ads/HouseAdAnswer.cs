using System.Globalization;
using System.Text.Json;
using Quenvale.Host.Rendering;

namespace Quenvale.Services.Ads;

/// <summary>
/// Reads the house-ad service's answer to a load: <c>{"fill":true,"creative":{…}}</c> or
/// <c>{"fill":false}</c>. Anything else is garbage and reads as an error, never as an ad.
/// </summary>
public static class HouseAdAnswer
{
    /// <summary>Longest run of an ad, in seconds; a creative asking for more is refused.</summary>
    public const float MaxSeconds = 60f;

    /// <summary>True with the creative for a fill; false with the error code's name ("NoFill" or "InvalidResponse").</summary>
    public static bool TryRead(string body, out HouseAdCreative? creative, out string errorCode)
    {
        creative = null;
        errorCode = "InvalidResponse";
        try
        {
            using var document = JsonDocument.Parse(body);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("fill", out var fill)
                || fill.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
            if (!fill.GetBoolean())
            {
                errorCode = "NoFill";
                return false;
            }
            if (!root.TryGetProperty("creative", out var c) || c.ValueKind != JsonValueKind.Object) return false;
            var id = Text(c, "id");
            var title = Text(c, "title");
            var text = Text(c, "text") ?? "";
            if (id is null || string.IsNullOrWhiteSpace(title)) return false;
            if (!c.TryGetProperty("seconds", out var secondsElement) || !secondsElement.TryGetSingle(out var seconds)
                || !(seconds is > 0f and <= MaxSeconds)) return false;
            if (!TryColor(Text(c, "background"), out var background) || !TryColor(Text(c, "foreground"), out var foreground)) return false;
            HouseAdActionKind? kind = null;
            string? target = null, label = null;
            if (c.TryGetProperty("action", out var action) && action.ValueKind == JsonValueKind.Object)
            {
                kind = Text(action, "kind") switch
                {
                    "url" => HouseAdActionKind.WebPage,
                    "panel" => HouseAdActionKind.GamePanel,
                    _ => null,
                };
                target = Text(action, "target");
                label = Text(action, "label");
                if (kind is null || string.IsNullOrWhiteSpace(target)) return false;
                if (kind == HouseAdActionKind.WebPage && !IsWebAddress(target)) return false;
            }
            var impression = root.TryGetProperty("impression", out var token) && token.ValueKind == JsonValueKind.String ? token.GetString() ?? "" : "";
            creative = new HouseAdCreative(id, title!, text, background, foreground, kind, target, label, seconds, impression);
            errorCode = "";
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Only http and https pages are opened; any other scheme could start a program.</summary>
    private static bool IsWebAddress(string? target) =>
        Uri.TryCreate(target, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp);

    private static string? Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    /// <summary>A colour written "#RRGGBB".</summary>
    private static bool TryColor(string? text, out Color color)
    {
        color = default;
        if (text is not { Length: 7 } || text[0] != '#'
            || !int.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var rgb)) return false;
        color = new Color(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);
        return true;
    }
}
