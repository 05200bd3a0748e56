using System.Text.Json;

namespace Quenvale.Game.Content;

/// <summary>
/// Reads one small JSON data file field by field. Every read checks its value and fails with a
/// <see cref="DataFileException"/> naming the file and the field; unknown fields are errors, so a
/// misspelt field is never silently ignored. Comments and trailing commas are allowed.
/// </summary>
public sealed class DataFile
{
    private DataFile(string file, JsonElement root)
    {
        File = file;
        Root = root;
    }

    /// <summary>The file's name, for messages.</summary>
    public string File { get; }

    /// <summary>The top-level object.</summary>
    public JsonElement Root { get; }

    /// <summary>Reads the file at <paramref name="path"/>, which must hold one JSON object.</summary>
    /// <exception cref="DataFileException">The file is missing, unreadable or not a JSON object.</exception>
    public static DataFile Load(string path)
    {
        var display = Path.GetFileName(path);
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(display, "(file)", "cannot be read: " + e.Message);
        }
        return Parse(text, display);
    }

    /// <summary>Reads JSON text; <paramref name="file"/> names it in messages.</summary>
    /// <exception cref="DataFileException">The text is not a JSON object.</exception>
    public static DataFile Parse(string json, string file)
    {
        try
        {
            // The document is cloned out, so nothing pooled outlives this call.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new DataFileException(file, "(file)", "must hold one JSON object");
            return new DataFile(file, doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            throw new DataFileException(file, "(file)", $"is not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
    }

    /// <summary>A failure naming this file and <paramref name="field"/>.</summary>
    public DataFileException Fail(string field, string problem) => new(File, field, problem);

    /// <summary>The object under <paramref name="name"/> of <paramref name="obj"/>, checked to carry only <paramref name="known"/> fields.</summary>
    public JsonElement Object(JsonElement obj, string name, string at, params string[] known)
    {
        var value = Required(obj, name, at);
        var field = Join(at, name);
        if (value.ValueKind != JsonValueKind.Object) throw Fail(field, "must be an object");
        NoUnknown(value, field, known);
        return value;
    }

    /// <summary>Fails when <paramref name="obj"/> holds a field not in <paramref name="known"/>.</summary>
    public void NoUnknown(JsonElement obj, string at, params string[] known)
    {
        foreach (var p in obj.EnumerateObject())
        {
            if (Array.IndexOf(known, p.Name) < 0) throw Fail(Join(at, p.Name), "is not a known field (known: " + string.Join(", ", known) + ")");
        }
    }

    /// <summary>The value under <paramref name="name"/>; fails when it is missing.</summary>
    public JsonElement Required(JsonElement obj, string name, string at) =>
        obj.TryGetProperty(name, out var value) ? value : throw Fail(Join(at, name), "is missing");

    /// <summary>A whole number of at least <paramref name="minimum"/>.</summary>
    public int Int(JsonElement obj, string name, string at, int minimum)
    {
        var e = Required(obj, name, at);
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var value)) throw Fail(Join(at, name), "must be a whole number");
        return value >= minimum ? value : throw Fail(Join(at, name), $"must be at least {minimum}, not {value}");
    }

    /// <summary>A finite number above <paramref name="above"/>.</summary>
    public float NumberAbove(JsonElement obj, string name, string at, float above)
    {
        var e = Required(obj, name, at);
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var value) || !double.IsFinite(value) || Math.Abs(value) > 1e6)
            throw Fail(Join(at, name), "must be a number");
        return value > above ? (float)value : throw Fail(Join(at, name), $"must be above {above}");
    }

    /// <summary>A non-empty text.</summary>
    public string Text(JsonElement obj, string name, string at)
    {
        var e = Required(obj, name, at);
        return e.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(e.GetString())
            ? e.GetString()!
            : throw Fail(Join(at, name), "must be a non-empty text");
    }

    /// <summary>An absolute http or https address.</summary>
    public Uri WebAddress(JsonElement obj, string name, string at)
    {
        var text = Text(obj, name, at);
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            ? uri
            : throw Fail(Join(at, name), "must be an absolute http or https address");
    }

    private static string Join(string at, string name) => at.Length == 0 ? name : at + "." + name;
}
