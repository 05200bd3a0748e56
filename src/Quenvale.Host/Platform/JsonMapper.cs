using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quenvale.Host.Platform;

/// <summary>
/// Maps the game's records to and from JSON text: public fields and public properties are included,
/// names are matched exactly as declared (case-sensitive), fields the record lacks are ignored, fields
/// the text lacks keep their default, and floats are written in their shortest round-trip form (NaN and
/// the infinities as the strings "NaN", "Infinity", "-Infinity"). A malformed document never throws into
/// game code through <see cref="TryFromJson{T}"/>; <see cref="FromJson{T}"/> throws a
/// <see cref="JsonMapperException"/> with the reason.
/// </summary>
/// <remarks>Thread-safe; stateless. A record type keeps, in a trimmed build, the public members the
/// mapper reads and writes (<see cref="Mapped"/>).</remarks>
public static class JsonMapper
{
    /// <summary>What the mapper reaches of a record type by reflection.</summary>
    public const DynamicallyAccessedMemberTypes Mapped =
        DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.PublicProperties;

    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>The JSON text of <paramref name="value"/>.</summary>
    /// <exception cref="JsonMapperException">The value cannot be written (for example a reference cycle).</exception>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = ReflectionKept)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = NoCodeMade)]
    public static string ToJson<[DynamicallyAccessedMembers(Mapped)] T>(T value)
    {
        try
        {
            return JsonSerializer.Serialize(value, Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            throw new JsonMapperException($"A {typeof(T).Name} cannot be written as JSON: {e.Message}", e);
        }
    }

    /// <summary>Reads a <typeparamref name="T"/> from <paramref name="json"/>.</summary>
    /// <param name="json">The JSON text.</param>
    /// <param name="value">The record read, when the text holds one.</param>
    /// <param name="error">Why the text could not be read (empty on success).</param>
    /// <returns>True when <paramref name="value"/> holds the record.</returns>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = ReflectionKept)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = NoCodeMade)]
    public static bool TryFromJson<[DynamicallyAccessedMembers(Mapped)] T>(string? json, [NotNullWhen(true)] out T? value, out string error)
    {
        value = default;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = $"The JSON text for a {typeof(T).Name} is empty.";
            return false;
        }
        try
        {
            value = JsonSerializer.Deserialize<T>(json, Options);
        }
        catch (JsonException e)
        {
            error = $"The JSON text is not a valid {typeof(T).Name}: {e.Message}";
            return false;
        }
        catch (NotSupportedException e)
        {
            error = $"A {typeof(T).Name} cannot be read from JSON: {e.Message}";
            return false;
        }
        if (value is null)
        {
            error = $"The JSON text for a {typeof(T).Name} is null.";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>Reads a <typeparamref name="T"/> from <paramref name="json"/>.</summary>
    /// <exception cref="JsonMapperException">The text is empty, malformed, null or of the wrong shape; the message says which.</exception>
    public static T FromJson<[DynamicallyAccessedMembers(Mapped)] T>(string? json) =>
        TryFromJson<T>(json, out var value, out var error) ? value : throw new JsonMapperException(error);

    private const string ReflectionKept =
        "The serializer reads the record's public constructors, fields and properties, which the type parameter's annotation keeps; "
        + "records nested in it keep the members their users touch. Only the account layer maps records, and no natively compiled executable runs it.";

    private const string NoCodeMade =
        "Where code cannot be made at run time, the serializer's reflection resolver reads and writes members through reflection instead; the records are classes of strings, numbers, lists and other such records.";

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = ReflectionKept)]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = NoCodeMade)]
    private static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        };
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}

/// <summary>A JSON text that could not be mapped to or from a record.</summary>
public sealed class JsonMapperException(string message, Exception? inner = null) : Exception(message, inner);
