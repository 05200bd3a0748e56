using System.Globalization;

namespace Quenvale.Desktop.Simulation;

/// <summary>One run to play: a level and a seed. Travels to a worker as the line "level seed".</summary>
internal readonly record struct SimulationJob(int Level, int Seed)
{
    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"{Level} {Seed}");

    public static bool TryParse(string line, out SimulationJob job)
    {
        job = default;
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var level)
            || !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)) return false;
        job = new SimulationJob(level, seed);
        return true;
    }
}
