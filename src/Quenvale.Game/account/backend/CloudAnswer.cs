using System.Diagnostics.CodeAnalysis;
using Quenvale.BackendClient.Models;
using Quenvale.Host.Platform;

namespace Quenvale.Game.Account.Backend;

/// <summary>Maps a cloud function's result onto one of the answer records with the host's JSON mapper.</summary>
internal static class CloudAnswer
{
    /// <summary>True and the record when the result holds one; false with the reason when it is missing or malformed.</summary>
    public static bool TryMap<[DynamicallyAccessedMembers(JsonMapper.Mapped)] T>(ExecuteCloudScriptResult result, [NotNullWhen(true)] out T? answer, out string error) where T : class
    {
        if (result.FunctionResultJson is not { } json)
        {
            answer = null;
            error = $"the function {result.FunctionName} returned nothing";
            return false;
        }
        return JsonMapper.TryFromJson(json, out answer, out error);
    }
}
