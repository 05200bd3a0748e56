using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Service = Quenvale.Backend.Api;
using Client = Quenvale.BackendClient.Models;

namespace Quenvale.BackendClient.Tests;

/// <summary>
/// The client's request and result types against the service's, field by field as each side's JSON options
/// name them: the two sets are written separately (the client is public and documented, the service's are
/// its own), so this test is what keeps them one contract. A field the service reads must be one the client
/// can send, a field the service writes one the client reads, and a field both have must have the same JSON
/// kind on both sides, all the way down.
/// </summary>
public sealed class WireContractTests
{
    /// <summary>The service's options with their default resolver in place, as the service's first serialisation leaves them.</summary>
    private static readonly JsonSerializerOptions ServiceJson = Resolved(Service.ApiJson.Options);

    private static JsonSerializerOptions Resolved(JsonSerializerOptions options)
    {
        var copy = new JsonSerializerOptions(options) { TypeInfoResolver = options.TypeInfoResolver ?? new DefaultJsonTypeInfoResolver() };
        copy.MakeReadOnly();
        return copy;
    }

    public static TheoryData<Type, Type> Requests => new()
    {
        { typeof(Client.LoginWithCustomIDRequest), typeof(Service.LoginWithCustomIdRequest) },
        { typeof(Client.GetAccountInfoRequest), typeof(Service.GetAccountInfoRequest) },
        { typeof(Client.UpdateUserTitleDisplayNameRequest), typeof(Service.UpdateUserTitleDisplayNameRequest) },
        { typeof(Client.UpdatePlayerStatisticsRequest), typeof(Service.UpdatePlayerStatisticsRequest) },
        { typeof(Client.GetLeaderboardRequest), typeof(Service.GetLeaderboardRequest) },
        { typeof(Client.GetLeaderboardAroundPlayerRequest), typeof(Service.GetLeaderboardAroundPlayerRequest) },
        { typeof(Client.GetUserInventoryRequest), typeof(Service.GetUserInventoryRequest) },
        { typeof(Client.ExecuteCloudScriptRequest), typeof(Service.ExecuteCloudScriptRequest) },
    };

    public static TheoryData<Type, Type> Results => new()
    {
        { typeof(Service.LoginResult), typeof(Client.LoginResult) },
        { typeof(Service.GetAccountInfoResult), typeof(Client.GetAccountInfoResult) },
        { typeof(Service.UpdateDisplayNameResult), typeof(Client.UpdateUserTitleDisplayNameResult) },
        { typeof(Service.EmptyResult), typeof(Client.UpdatePlayerStatisticsResult) },
        { typeof(Service.LeaderboardResult), typeof(Client.GetLeaderboardResult) },
        { typeof(Service.LeaderboardResult), typeof(Client.GetLeaderboardAroundPlayerResult) },
        { typeof(Service.GetUserInventoryResult), typeof(Client.GetUserInventoryResult) },
        { typeof(Service.ExecuteCloudScriptResult), typeof(Client.ExecuteCloudScriptResult) },
    };

    [Theory, MemberData(nameof(Requests))]
    public void Every_field_the_service_reads_is_one_the_client_sends_with_the_same_kind(Type client, Type service) =>
        Assert.Empty(Differences(service, ServiceJson, client, ClientJson.Options));

    [Theory, MemberData(nameof(Results))]
    public void Every_field_the_service_writes_is_one_the_client_reads_with_the_same_kind(Type service, Type client) =>
        Assert.Empty(Differences(service, ServiceJson, client, ClientJson.Options));

    [Fact]
    public void A_renamed_or_retyped_field_is_found()
    {
        Assert.Equal(["Value: the other side has no such field"], Differences(typeof(Original), ClientJson.Options, typeof(Renamed), ClientJson.Options));
        Assert.Equal(["Value: string on one side, number on the other"], Differences(typeof(Retyped), ClientJson.Options, typeof(Original), ClientJson.Options));
        Assert.Equal(["Inner[].Value: the other side has no such field"], Differences(typeof(Outer<Original>), ClientJson.Options, typeof(Outer<Renamed>), ClientJson.Options));
    }

    private sealed class Original { public int Value { get; set; } }
    private sealed class Renamed { public int Amount { get; set; } }
    private sealed class Retyped { public string? Value { get; set; } }
    private sealed class Outer<T> { public List<T> Inner { get; set; } = []; }

    /// <summary>
    /// The fields of <paramref name="writer"/> (the side that uses them) missing from <paramref name="reader"/>, and the
    /// fields of both whose JSON kinds differ, each as "path: problem".
    /// </summary>
    private static List<string> Differences(Type writer, JsonSerializerOptions writerOptions, Type reader, JsonSerializerOptions readerOptions)
    {
        var differences = new List<string>();
        Compare(writer, writerOptions, reader, readerOptions, "", differences, depth: 0);
        return differences;
    }

    private static void Compare(Type writer, JsonSerializerOptions writerOptions, Type reader, JsonSerializerOptions readerOptions,
        string path, List<string> differences, int depth)
    {
        var (writerKind, writerInner) = KindOf(writer, writerOptions);
        var (readerKind, readerInner) = KindOf(reader, readerOptions);
        if (writerKind == "any" || readerKind == "any" || depth > 8) return;
        if (writerKind != readerKind)
        {
            differences.Add($"{path}: {writerKind} on one side, {readerKind} on the other");
            return;
        }
        if (writerKind is "array" or "map")
        {
            Compare(writerInner!, writerOptions, readerInner!, readerOptions, path + "[]", differences, depth + 1);
            return;
        }
        if (writerKind != "object") return;
        var readerFields = readerOptions.GetTypeInfo(reader).Properties
            .ToDictionary(p => p.Name, p => p.PropertyType, readerOptions.PropertyNameCaseInsensitive ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal);
        foreach (var field in writerOptions.GetTypeInfo(writer).Properties)
        {
            var fieldPath = path.Length == 0 ? field.Name : path + "." + field.Name;
            if (!readerFields.TryGetValue(field.Name, out var readerType))
            {
                differences.Add($"{fieldPath}: the other side has no such field");
                continue;
            }
            Compare(field.PropertyType, writerOptions, readerType, readerOptions, fieldPath, differences, depth + 1);
        }
    }

    /// <summary>The JSON kind a type maps to, and the element type of an array or map.</summary>
    private static (string Kind, Type? Inner) KindOf(Type type, JsonSerializerOptions options)
    {
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(object) || type == typeof(JsonElement) || type == typeof(JsonDocument)) return ("any", null);
        if (type == typeof(string) || type == typeof(DateTime) || type == typeof(DateTimeOffset) || type == typeof(Guid)) return ("string", null);
        if (type == typeof(bool)) return ("boolean", null);
        if (type.IsEnum) return (options.GetTypeInfo(type).Converter.GetType().Name.Contains("Enum", StringComparison.Ordinal) ? "string" : "number", null);
        if (type.IsPrimitive || type == typeof(decimal)) return ("number", null);
        var info = options.GetTypeInfo(type);
        return info.Kind switch
        {
            JsonTypeInfoKind.Dictionary => ("map", info.ElementType),
            JsonTypeInfoKind.Enumerable => ("array", info.ElementType),
            JsonTypeInfoKind.Object => ("object", null),
            _ => typeof(IEnumerable).IsAssignableFrom(type) ? ("array", null) : ("any", null),
        };
    }
}
