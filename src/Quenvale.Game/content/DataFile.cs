using System.Text.Json;

namespace Quenvale.Game.Content;

/// <summary>
/// Reads one small JSON data file field by field. Every read checks its value and fails with a
/// <see cref="DataFileException"/> naming the file and the field; unknown fields are errors, so a
/// misspelt field is never silently ignored. Comments and trailing commas are allowed.
/// </summary>
public sealed class DataFile
{
    private readonly Failure _failure;

    private DataFile(string file, JsonElement root, Failure failure)
    {
        File = file;
        Root = root;
        _failure = failure;
    }

    /// <summary>Makes the failure a kind of file reports (a level file reports a <see cref="LevelFormatException"/>).</summary>
    internal delegate DataFileException Failure(string file, string field, string problem);

    /// <summary>The file's name, for messages.</summary>
    public string File { get; }

    /// <summary>The top-level object.</summary>
    public JsonElement Root { get; }

    /// <summary>Reads the file at <paramref name="path"/>, which must hold one JSON object.</summary>
    /// <exception cref="DataFileException">The file is missing, unreadable or not a JSON object.</exception>
    public static DataFile Load(string path) => Load(path, Plain);

    /// <summary>Reads JSON text; <paramref name="file"/> names it in messages.</summary>
    /// <exception cref="DataFileException">The text is not a JSON object.</exception>
    public static DataFile Parse(string json, string file) => Parse(json, file, Plain);

    internal static DataFile Load(string path, Failure failure)
    {
        var display = Path.GetFileName(path);
        string text;
        try
        {
            text = System.IO.File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw failure(display, "(file)", "cannot be read: " + e.Message);
        }
        return Parse(text, display, failure);
    }

    internal static DataFile Parse(string json, string file, Failure failure)
    {
        try
        {
            // The document is cloned out, so nothing pooled outlives this call.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw failure(file, "(file)", "must hold one JSON object");
            return new DataFile(file, doc.RootElement.Clone(), failure);
        }
        catch (JsonException e)
        {
            throw failure(file, "(file)", $"is not valid JSON (line {e.LineNumber + 1}): {e.Message}");
        }
    }

    /// <summary>
    /// The data files (*.json) of <paramref name="folder"/> in ordinal name order, so the order is the
    /// same on every machine; <paramref name="what"/> names one file in the message when there is none.
    /// </summary>
    /// <exception cref="DataFileException">The folder is missing or holds no data file.</exception>
    internal static string[] FilesIn(string folder, string what, Failure? failure = null)
    {
        failure ??= Plain;
        var name = Path.GetFileName(folder);
        if (!Directory.Exists(folder)) throw failure(name, "(folder)", $"the folder '{folder}' does not exist");
        var files = Directory.GetFiles(folder, "*.json");
        if (files.Length == 0) throw failure(name, "(folder)", $"'{folder}' holds no {what} (*.json)");
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    /// <summary>A failure naming this file and <paramref name="field"/>.</summary>
    public DataFileException Fail(string field, string problem) => _failure(File, field, problem);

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
    public int Int(JsonElement obj, string name, string at, int minimum) => AsInt(Required(obj, name, at), Join(at, name), minimum);

    /// <summary>A finite number above <paramref name="above"/>.</summary>
    public float NumberAbove(JsonElement obj, string name, string at, float above)
    {
        var value = Finite(Required(obj, name, at), Join(at, name));
        return value > above ? (float)value : throw Fail(Join(at, name), $"must be above {above}");
    }

    /// <summary>A non-empty text.</summary>
    public string Text(JsonElement obj, string name, string at) => AsText(Required(obj, name, at), Join(at, name));

    /// <summary><paramref name="value"/> (the field <paramref name="field"/>) as a whole number of at least <paramref name="minimum"/>.</summary>
    public int AsInt(JsonElement value, string field, int minimum)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var number)) throw Fail(field, "must be a whole number");
        return number >= minimum ? number : throw Fail(field, $"must be at least {minimum}, not {number}");
    }

    /// <summary><paramref name="value"/> (the field <paramref name="field"/>) as a finite number.</summary>
    public float AsNumber(JsonElement value, string field) => (float)Finite(value, field);

    /// <summary><paramref name="value"/> (the field <paramref name="field"/>) as a non-empty text.</summary>
    public string AsText(JsonElement value, string field) =>
        value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(value.GetString())
            ? value.GetString()!
            : throw Fail(field, "must be a non-empty text");

    private double Finite(JsonElement value, string field) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && double.IsFinite(number) && Math.Abs(number) <= 1e6
            ? number
            : throw Fail(field, "must be a number");

    /// <summary>An absolute http or https address.</summary>
    public Uri WebAddress(JsonElement obj, string name, string at)
    {
        var text = Text(obj, name, at);
        return Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
            ? uri
            : throw Fail(Join(at, name), "must be an absolute http or https address");
    }

    private static DataFileException Plain(string file, string field, string problem) => new(file, field, problem);

    private static string Join(string at, string name) => at.Length == 0 ? name : at + "." + name;
}
