using System.Text;
using System.Text.Json;

namespace Quenvale.Host.Storage;

/// <summary>
/// The text form shared by the preference and save files: a JSON object
/// <c>{"format": 1, "values": {"key": {"int": 5}, "other": {"float": 12.9}, "name": {"string": "x"}}}</c>.
/// Each value names its type, so an integer, a float and a string keep their type across a restart.
/// Floats are written in their shortest round-trip form (12.9 reads back as exactly 12.9f); NaN and the
/// infinities, which JSON numbers cannot hold, are written as the strings "NaN", "Infinity", "-Infinity".
/// </summary>
internal static class StoreFileFormat
{
    public const int Version = 1;

    private const string IntTag = "int";
    private const string FloatTag = "float";
    private const string StringTag = "string";

    /// <summary>Writes <paramref name="values"/> (each an <see cref="int"/>, <see cref="float"/> or <see cref="string"/>) as text, keys in ordinal order.</summary>
    public static string Write(IReadOnlyDictionary<string, object> values)
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", Version);
            writer.WriteStartObject("values");
            foreach (var key in keys)
            {
                writer.WriteStartObject(key);
                switch (values[key])
                {
                    case int i:
                        writer.WriteNumber(IntTag, i);
                        break;
                    case float f when float.IsFinite(f):
                        writer.WriteNumber(FloatTag, f);
                        break;
                    case float f:
                        writer.WriteString(FloatTag, float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
                        break;
                    case string s:
                        writer.WriteString(StringTag, s);
                        break;
                    default:
                        throw new InvalidOperationException($"The value under '{key}' has an unsupported type.");
                }
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads the text written by <see cref="Write"/>.</summary>
    /// <param name="text">The file's text.</param>
    /// <param name="allowed">The value types the store accepts; any other is a damaged file.</param>
    /// <param name="values">The values read, when the text is sound.</param>
    /// <param name="error">What is wrong with the text, when it is not.</param>
    public static bool TryRead(string text, ValueKinds allowed, out Dictionary<string, object> values, out string error)
    {
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("the document is not an object", out error);
            if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out var version) || version != Version)
                return Fail($"the format is not {Version}", out error);
            if (!root.TryGetProperty("values", out var entries) || entries.ValueKind != JsonValueKind.Object)
                return Fail("there is no \"values\" object", out error);

            foreach (var entry in entries.EnumerateObject())
            {
                if (!TryReadValue(entry.Value, allowed, out var value))
                    return Fail($"the value under \"{entry.Name}\" has the wrong shape", out error);
                values[entry.Name] = value;
            }
            error = "";
            return true;
        }
        catch (JsonException e)
        {
            values.Clear();
            return Fail($"it is not valid JSON: {e.Message}", out error);
        }
    }

    private static bool TryReadValue(JsonElement element, ValueKinds allowed, out object value)
    {
        value = 0;
        if (element.ValueKind != JsonValueKind.Object) return false;
        using var members = element.EnumerateObject();
        if (!members.MoveNext()) return false;
        var member = members.Current;
        if (members.MoveNext()) return false;

        var v = member.Value;
        switch (member.Name)
        {
            case IntTag when allowed.HasFlag(ValueKinds.Int) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                value = i;
                return true;
            case FloatTag when allowed.HasFlag(ValueKinds.Float) && v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f):
                value = f;
                return true;
            case FloatTag when allowed.HasFlag(ValueKinds.Float) && v.ValueKind == JsonValueKind.String && TryParseNonFinite(v.GetString(), out var nf):
                value = nf;
                return true;
            case StringTag when allowed.HasFlag(ValueKinds.String) && v.ValueKind == JsonValueKind.String:
                value = v.GetString()!;
                return true;
            default:
                return false;
        }
    }

    private static bool TryParseNonFinite(string? text, out float value)
    {
        value = text switch
        {
            "NaN" => float.NaN,
            "Infinity" => float.PositiveInfinity,
            "-Infinity" => float.NegativeInfinity,
            _ => 0f,
        };
        return text is "NaN" or "Infinity" or "-Infinity";
    }

    private static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }
}

/// <summary>The value types a store file may hold.</summary>
[Flags]
internal enum ValueKinds
{
    Int = 1,
    Float = 2,
    String = 4,
    All = Int | Float | String,
}
