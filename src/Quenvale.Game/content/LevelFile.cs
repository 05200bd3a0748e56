/*
 * Reads a level in one pass: Load or Parse has DataFile turn the text into a JSON object, then
 * Read checks the top-level names and builds the LevelData through a Reader. The Reader adds the
 * level's own shapes (colours, points, boxes, enemy entries) to DataFile's checked reads, and each
 * read takes the field's path so that a failure can name it. Reading stops at the first problem,
 * so a level is returned whole or not at all. FilesIn lists the files that a caller then loads one
 * by one.
 */
using System.Numerics;
using System.Text.Json;
using Quenvale.Game.Contracts;

namespace Quenvale.Game.Content;

/// <summary>
/// Reads one level data file (JSON, described in docs/levels.md) into a <see cref="LevelData"/>.
/// Every field is checked; a problem raises a <see cref="LevelFormatException"/> that names the
/// file and the field. Unknown fields are errors too, so a misspelt field is not silently ignored.
/// </summary>
public static partial class LevelFile
{
    /// <summary>
    /// A field read in Read must also be listed here, or NoUnknown rejects each file that uses it.
    /// </summary>
    private static readonly string[] TopFields =
        ["name", "color", "maxEnemyHp", "enemiesSpeedMultiplier", "spawnDelay", "path", "spawnPoint", "playerPoint", "enemies", "walls", "absorbers", "winParticles",
            "arches", "portals", "barriers"];

    private static readonly string[] EnemyFields = ["type", "count", "hp"];
    private static readonly string[] BoxFields = ["position", "size", "yaw", "appearAfter"];

    /// <summary>Reads the level file at <paramref name="path"/>.</summary>
    /// <exception cref="LevelFormatException">The file is missing, not JSON, or a field is wrong.</exception>
    public static LevelData Load(string path) => Read(DataFile.Load(path, LevelFailure));

    /// <summary>Reads a level from JSON text; <paramref name="file"/> names it in messages.</summary>
    /// <exception cref="LevelFormatException">The text is not JSON or a field is wrong.</exception>
    public static LevelData Parse(string json, string file) => Read(DataFile.Parse(json, file, LevelFailure));

    /// <summary>The level files of <paramref name="folder"/> in play order (by file name).</summary>
    /// <exception cref="LevelFormatException">The folder is missing or holds no level file.</exception>
    internal static string[] FilesIn(string folder) => DataFile.FilesIn(folder, "level file", LevelFailure);

    /// <summary>
    /// Handed to DataFile as its failure maker, so problems found there, such as a missing file or
    /// bad JSON, are raised as the same exception type as those found by the Reader.
    /// </summary>
    private static LevelFormatException LevelFailure(string file, string field, string problem) => new(file, field, problem);

    private static LevelData Read(DataFile data)
    {
        var r = new Reader(data);
        var root = data.Root;
        var file = data.File;
        // Runs before the optional reads: a misspelt "spawnDelay" would otherwise look absent and
        // quietly become the default 2.
        data.NoUnknown(root, "", TopFields);

        // Read ahead of the other fields because spawnPoint falls back to its first point; the
        // minimum of 2 guarantees that path[0] exists.
        var path = r.Points(data.Required(root, "path", ""), "path", minimum: 2);
        // Each fallback applies only when the field is absent. A field that is present but null or
        // of the wrong type goes through its checked read and fails, so an empty name is an error,
        // while a missing name in "03-bridge.json" gives "03-bridge".
        return new LevelData(
            file,
            root.TryGetProperty("name", out var name) ? data.AsText(name, "name") : System.IO.Path.GetFileNameWithoutExtension(file),
            r.Color(data.Required(root, "color", ""), "color"),
            root.TryGetProperty("maxEnemyHp", out var hp) ? data.AsInt(hp, "maxEnemyHp", minimum: 1) : 20,
            root.TryGetProperty("enemiesSpeedMultiplier", out var speed) ? r.Positive(speed, "enemiesSpeedMultiplier") : 1f,
            root.TryGetProperty("spawnDelay", out var delay) ? r.Positive(delay, "spawnDelay") : 2f,
            path,
            root.TryGetProperty("spawnPoint", out var spawn) ? r.Point(spawn, "spawnPoint") : path[0],
            root.TryGetProperty("playerPoint", out var player) ? r.Point(player, "playerPoint") : Vector3.Zero,
            r.Enemies(data.Required(root, "enemies", ""), "enemies"),
            root.TryGetProperty("walls", out var walls) ? r.Boxes(walls, "walls") : [],
            root.TryGetProperty("absorbers", out var absorbers) ? r.Boxes(absorbers, "absorbers") : [],
            root.TryGetProperty("winParticles", out var particles) ? r.Points(particles, "winParticles", minimum: 0) : [])
        {
            Arches = root.TryGetProperty("arches", out var arches) ? r.Arches(arches, "arches") : [],
            Portals = root.TryGetProperty("portals", out var portals) ? r.Portals(portals, "portals") : [],
            Barriers = root.TryGetProperty("barriers", out var barriers) ? r.Boxes(barriers, "barriers") : [],
        };
    }

    // The level format's own values (colours, points, boxes, entries) on top of the data file's checked reads.
    private sealed partial class Reader(DataFile data)
    {
        /// <summary>
        /// These short forms forward to the DataFile, which supplies the file name and the
        /// exception type for every failure the Reader raises.
        /// </summary>
        private DataFileException Fail(string field, string problem) => data.Fail(field, problem);

        private JsonElement Required(JsonElement obj, string name, string at) => data.Required(obj, name, at);

        private void NoUnknown(JsonElement obj, string at, string[] known) => data.NoUnknown(obj, at, known);

        private int Int(JsonElement e, string field, int minimum) => data.AsInt(e, field, minimum);

        /// <summary>
        /// Besides being finite, the number must lie within a million of zero, a limit DataFile
        /// applies before narrowing it to float.
        /// </summary>
        private float Number(JsonElement e, string field) => data.AsNumber(e, field);

        public LevelColor Color(JsonElement e, string field)
        {
            var text = e.ValueKind == JsonValueKind.String ? e.GetString() : null;
            // TryParse also accepts numbers as text, so a name match alone is not assured.
            // IsDefined drops values without a member, and the digit test drops text such as "0"
            // even where a member has that value. TryParse fails on empty text, so text[0] is
            // reached only when there is a first character. Case must match the member name.
            if (text is not null && Enum.TryParse<LevelColor>(text, ignoreCase: false, out var color) && Enum.IsDefined(color) && !char.IsDigit(text[0]))
                return color;
            throw Fail(field, "must be one of " + string.Join(", ", Enum.GetNames<LevelColor>()));
        }

        public float Positive(JsonElement e, string field)
        {
            // The test sees the value after narrowing to float, so 1e-60 has become 0 and is
            // rejected.
            var value = Number(e, field);
            return value > 0f ? value : throw Fail(field, "must be above 0");
        }

        /// <summary>
        /// Zero passes here, unlike in Positive, because an appearAfter of 0 is a meaningful value:
        /// the box is there from the start.
        /// </summary>
        public float NotNegative(JsonElement e, string field)
        {
            var value = Number(e, field);
            return value >= 0f ? value : throw Fail(field, "cannot be negative");
        }

        public Vector3 Point(JsonElement e, string field)
        {
            // The length must be exactly three, so a two-number point fails instead of getting a
            // zero height. A bad coordinate is named by its index, as in "path[1][2]".
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 3) throw Fail(field, "must be a list of three numbers [x, y, z]");
            return new Vector3(Number(e[0], field + "[0]"), Number(e[1], field + "[1]"), Number(e[2], field + "[2]"));
        }

        public Vector3[] Points(JsonElement e, string field, int minimum)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Fail(field, "must be a list of points [x, y, z]");
            var n = e.GetArrayLength();
            if (n < minimum) throw Fail(field, $"needs at least {minimum} points, not {n}");
            var points = new Vector3[n];
            for (var i = 0; i < n; i++) points[i] = Point(e[i], $"{field}[{i}]");
            // The minimum doubles as the switch for this check: the path asks for 2 and gets it,
            // winParticles asks for 0 and may repeat points. Only neighbours are compared, so a
            // path A, B, A passes, while A, A, B fails at "path[1]". This keeps zero-length legs
            // out of the path.
            for (var i = 1; i < n && minimum >= 2; i++)
            {
                if (points[i] == points[i - 1]) throw Fail($"{field}[{i}]", "repeats the point before it");
            }
            return points;
        }

        public EnemyEntryData[] Enemies(JsonElement e, string field)
        {
            if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0) throw Fail(field, "must be a non-empty list of enemy entries");
            var entries = new EnemyEntryData[e.GetArrayLength()];
            for (var i = 0; i < entries.Length; i++)
            {
                var item = e[i];
                var at = $"{field}[{i}]";
                if (item.ValueKind != JsonValueKind.Object) throw Fail(at, "must be an object with type, count and hp");
                NoUnknown(item, at, EnemyFields);
                var typeText = Required(item, "type", at);
                // A type that is not text becomes null and falls to the last arm of the switch, so
                // it gets the same message as an unknown name. Names are matched in lower case
                // only.
                var kind = typeText.ValueKind == JsonValueKind.String ? typeText.GetString() : null;
                var parsed = kind switch
                {
                    "plain" => EnemyKind.Plain,
                    "runner" => EnemyKind.Runner,
                    "rainbow" => EnemyKind.Rainbow,
                    _ => throw Fail(at + ".type", "must be one of plain, runner, rainbow"),
                };
                // The list itself cannot be empty, but an entry may have a count of 0, so a valid
                // level can still add up to no enemies.
                var count = Int(Required(item, "count", at), at + ".count", minimum: 0);
                // A missing hp and a written 0 give the same entry, whose hit points are drawn
                // under the difficulty cap.
                var hp = item.TryGetProperty("hp", out var h) ? Int(h, at + ".hp", minimum: 0) : 0;
                entries[i] = new EnemyEntryData(parsed, count, hp);
            }
            return entries;
        }

        /// <summary>
        /// Serves walls, absorbers and barriers alike; the field argument is what tells them apart
        /// in messages, as in "barriers[0].size".
        /// </summary>
        public BoxData[] Boxes(JsonElement e, string field)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Fail(field, "must be a list of boxes");
            var boxes = new BoxData[e.GetArrayLength()];
            for (var i = 0; i < boxes.Length; i++)
            {
                var item = e[i];
                var at = $"{field}[{i}]";
                if (item.ValueKind != JsonValueKind.Object) throw Fail(at, "must be an object with position and size");
                NoUnknown(item, at, BoxFields);
                // Read ahead of the record so that its extents can be checked. One flat side is
                // enough to fail: [4, 0, 1] is rejected.
                var size = Point(Required(item, "size", at), at + ".size");
                if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) throw Fail(at + ".size", "every extent must be above 0");
                boxes[i] = new BoxData(
                    Point(Required(item, "position", at), at + ".position"),
                    size,
                    item.TryGetProperty("yaw", out var yaw) ? Number(yaw, at + ".yaw") : 0f,
                    item.TryGetProperty("appearAfter", out var after) ? NotNegative(after, at + ".appearAfter") : 0f);
            }
            return boxes;
        }
    }
}
