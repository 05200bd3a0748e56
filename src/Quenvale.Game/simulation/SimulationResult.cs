using System.Globalization;
using System.Text;

namespace Quenvale.Game.Simulation;

/// <summary>What happened in a simulated run.</summary>
/// <param name="Level">Level number played (1 for the first).</param>
/// <param name="LevelName">The level's name.</param>
/// <param name="Outcome">"win", "lose" or "timeout".</param>
/// <param name="Seconds">Game seconds from the start control to the end.</param>
/// <param name="Volleys">Volleys fired.</param>
/// <param name="Missiles">Missiles fired.</param>
/// <param name="Spawned">Enemies created.</param>
/// <param name="Kills">Enemies killed.</param>
/// <param name="Money">Money earned in the run (kills and droppable parts).</param>
/// <param name="Frames">Frames run.</param>
/// <param name="ArchMissiles">Missiles created by multiply arches.</param>
/// <param name="Teleports">Missiles moved by portals.</param>
public sealed record SimulationResult(int Level, string LevelName, string Outcome, double Seconds, int Volleys, int Missiles, int Spawned, int Kills, int Money, long Frames,
    int ArchMissiles = 0, int Teleports = 0)
{
    /// <summary>The result as one JSON object; <paramref name="speedup"/> (game seconds per wall-clock second) is added when given.</summary>
    /// <param name="speedup">Game seconds per wall-clock second, or null to leave it out.</param>
    /// <param name="exactSeconds">The seconds to the last bit (so a line read back gives the same tables), instead of to the millisecond.</param>
    public string ToJson(double? speedup = null, bool exactSeconds = false)
    {
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.Append("{\"level\":").Append(Level.ToString(c));
        // Escaped as the serializer escapes it, without the serializer: its first use builds its
        // converters by reflection, some 14 ms of a single run's process.
        b.Append(",\"name\":\"").Append(System.Text.Json.JsonEncodedText.Encode(LevelName).Value).Append('"');
        b.Append(",\"outcome\":\"").Append(Outcome).Append('"');
        b.Append(",\"seconds\":").Append(Seconds.ToString(exactSeconds ? "R" : "0.###", c));
        b.Append(",\"volleys\":").Append(Volleys.ToString(c));
        b.Append(",\"missiles\":").Append(Missiles.ToString(c));
        b.Append(",\"spawned\":").Append(Spawned.ToString(c));
        b.Append(",\"kills\":").Append(Kills.ToString(c));
        b.Append(",\"money\":").Append(Money.ToString(c));
        b.Append(",\"frames\":").Append(Frames.ToString(c));
        b.Append(",\"archMissiles\":").Append(ArchMissiles.ToString(c));
        b.Append(",\"teleports\":").Append(Teleports.ToString(c));
        if (speedup is { } s) b.Append(",\"speedup\":").Append(s.ToString("0.#", c));
        return b.Append('}').ToString();
    }

    /// <summary>Reads back a line written by <see cref="ToJson"/> (fields it does not know are skipped).</summary>
    /// <exception cref="FormatException">The text is not such a line.</exception>
    public static SimulationResult FromJson(string json)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(json);
            var r = doc.RootElement;
            return new SimulationResult(
                r.GetProperty("level").GetInt32(),
                r.GetProperty("name").GetString() ?? "",
                r.GetProperty("outcome").GetString() ?? "",
                r.GetProperty("seconds").GetDouble(),
                r.GetProperty("volleys").GetInt32(),
                r.GetProperty("missiles").GetInt32(),
                r.GetProperty("spawned").GetInt32(),
                r.GetProperty("kills").GetInt32(),
                r.GetProperty("money").GetInt32(),
                r.GetProperty("frames").GetInt64(),
                r.TryGetProperty("archMissiles", out var arch) ? arch.GetInt32() : 0,
                r.TryGetProperty("teleports", out var teleports) ? teleports.GetInt32() : 0);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new FormatException("Not a simulation result line: " + e.Message, e);
        }
    }
}
