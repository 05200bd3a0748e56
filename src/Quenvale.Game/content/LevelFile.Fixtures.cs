/*
 * Turns the arches and portals lists of a level into ArchData and PortalData records.
 * LevelFile.Read calls Arches or Portals only when the field is present, and Arches hands a moving
 * arch's glide object to Glide. They share the Reader's checked reads (Required, Int, Number,
 * Positive, Point) and pass along a growing field path such as "arches[1].glide.left". The first
 * wrong value throws, so a returned array is complete and in file order.
 */
using System.Text.Json;

namespace Quenvale.Game.Content;

// The arches and portals of a level file (docs/levels.md); barriers are boxes.
public static partial class LevelFile
{
    /// <summary>
    /// NoUnknown rejects any name not listed here, so a new arch field needs an entry as well as
    /// its read in Arches.
    /// </summary>
    private static readonly string[] ArchFields = ["position", "yaw", "multiply", "uses", "width", "glide"];
    private static readonly string[] GlideFields = ["left", "right", "seconds"];
    private static readonly string[] PortalFields = ["position", "yaw", "exit"];

    /// <summary>Width of an arch's opening when the file gives none, world units.</summary>
    public const float DefaultArchWidth = 3f;

    private sealed partial class Reader
    {
        public ArchData[] Arches(JsonElement e, string field)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Fail(field, "must be a list of arches");
            var arches = new ArchData[e.GetArrayLength()];
            for (var i = 0; i < arches.Length; i++)
            {
                var item = e[i];
                var at = $"{field}[{i}]";
                if (item.ValueKind != JsonValueKind.Object) throw Fail(at, "must be an object with position, multiply and uses");
                NoUnknown(item, at, ArchFields);
                // The range takes two steps: Int turns away fractions and values below 1, then the
                // next test caps the top, so 4 fails.
                var multiply = Int(Required(item, "multiply", at), at + ".multiply", minimum: 1);
                if (multiply > 3) throw Fail(at + ".multiply", $"must be 1, 2 or 3, not {multiply}");
                // Defaults replace absent fields only: a width or glide written as null is still
                // read, and fails its type check.
                arches[i] = new ArchData(
                    Point(Required(item, "position", at), at + ".position"),
                    item.TryGetProperty("yaw", out var yaw) ? Number(yaw, at + ".yaw") : 0f,
                    multiply,
                    Int(Required(item, "uses", at), at + ".uses", minimum: 1),
                    item.TryGetProperty("width", out var width) ? Positive(width, at + ".width") : DefaultArchWidth,
                    item.TryGetProperty("glide", out var glide) ? Glide(glide, at + ".glide") : null);
            }
            return arches;
        }

        public PortalData[] Portals(JsonElement e, string field)
        {
            if (e.ValueKind != JsonValueKind.Array) throw Fail(field, "must be a list of portals");
            var portals = new PortalData[e.GetArrayLength()];
            for (var i = 0; i < portals.Length; i++)
            {
                var item = e[i];
                var at = $"{field}[{i}]";
                if (item.ValueKind != JsonValueKind.Object) throw Fail(at, "must be an object with position, yaw and exit");
                NoUnknown(item, at, PortalFields);
                int? exit = null;
                // Unlike the other optional fields, exit may be written as null, which means the
                // same as leaving it out.
                if (item.TryGetProperty("exit", out var exitValue) && exitValue.ValueKind != JsonValueKind.Null)
                {
                    var index = Int(exitValue, at + ".exit", minimum: 0);
                    // The array already has its full length, so an exit may name a portal further
                    // down the list. With three portals, portal 0 may name 2, while 3 fails as out
                    // of range.
                    if (index >= portals.Length) throw Fail(at + ".exit", $"names portal {index}, but the portals are numbered 0 to {portals.Length - 1}");
                    if (index == i) throw Fail(at + ".exit", "names the portal itself");
                    exit = index;
                }
                portals[i] = new PortalData(
                    Point(Required(item, "position", at), at + ".position"),
                    item.TryGetProperty("yaw", out var yaw) ? Number(yaw, at + ".yaw") : 0f,
                    exit);
            }
            return portals;
        }

        private GlideData Glide(JsonElement e, string field)
        {
            if (e.ValueKind != JsonValueKind.Object) throw Fail(field, "must be an object with left, right and seconds");
            NoUnknown(e, field, GlideFields);
            var left = Point(Required(e, "left", field), field + ".left");
            var right = Point(Required(e, "right", field), field + ".right");
            // Two equal ends would leave the glide no distance to cover; only exactly equal points
            // are turned away.
            if (left == right) throw Fail(field + ".right", "is the same point as left");
            return new GlideData(left, right, Positive(Required(e, "seconds", field), field + ".seconds"));
        }
    }
}
