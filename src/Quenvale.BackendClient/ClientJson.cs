using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quenvale.BackendClient;

/// <summary>
/// JSON of the client API: names exactly as declared (the public API's PascalCase), unset optional
/// fields left out of requests, answers read without regard to the case of names.
/// </summary>
internal static class ClientJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            PropertyNamingPolicy = null,
            PropertyNameCaseInsensitive = true,
            DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
