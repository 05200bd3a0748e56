using System.Text.Json;

namespace Quenvale.Backend.CloudScript;

/// <summary>
/// The named JSON fields of a call's <c>FunctionParameter</c>. A missing or wrongly typed field
/// refuses the call with a message naming the field.
/// </summary>
internal sealed class FunctionArguments(JsonElement? parameter)
{
    private readonly JsonElement? _root = parameter is { ValueKind: JsonValueKind.Object } value ? value : null;

    /// <summary>A whole JSON number within [min, max].</summary>
    public long WholeNumber(string name, long min, long max)
    {
        if (Find(name) is not { ValueKind: JsonValueKind.Number } element || !element.TryGetDecimal(out var value)
            || value != decimal.Truncate(value))
            throw new FunctionRefusedException($"{name} must be a whole number.");
        if (value < min || value > max) throw new FunctionRefusedException($"{name} must be from {min} to {max}.");
        return (long)value;
    }

    /// <summary>A JSON number, read exactly as decimal.</summary>
    public decimal Number(string name) =>
        Find(name) is { ValueKind: JsonValueKind.Number } element && element.TryGetDecimal(out var value)
            ? value
            : throw new FunctionRefusedException($"{name} must be a number.");

    /// <summary>A non-empty JSON string of at most <paramref name="maxLength"/> characters.</summary>
    public string Text(string name, int maxLength = 256) =>
        OptionalText(name, maxLength) is { Length: > 0 } text ? text : throw new FunctionRefusedException($"{name} is required.");

    /// <summary>A JSON string, or null when the field is missing or null.</summary>
    public string? OptionalText(string name, int maxLength = 256)
    {
        switch (Find(name))
        {
            case null or { ValueKind: JsonValueKind.Null }: return null;
            case { ValueKind: JsonValueKind.String } element:
                var text = element.GetString()!;
                return text.Length <= maxLength ? text : throw new FunctionRefusedException($"{name} is too long.");
            default: throw new FunctionRefusedException($"{name} must be text.");
        }
    }

    /// <summary>A JSON boolean, or null when the field is missing or null.</summary>
    public bool? OptionalFlag(string name) => Find(name) switch
    {
        null or { ValueKind: JsonValueKind.Null } => null,
        { ValueKind: JsonValueKind.True } => true,
        { ValueKind: JsonValueKind.False } => false,
        _ => throw new FunctionRefusedException($"{name} must be true or false."),
    };

    private JsonElement? Find(string name) => _root is { } root && root.TryGetProperty(name, out var value) ? value : null;
}
