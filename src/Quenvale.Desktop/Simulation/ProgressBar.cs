using System.Globalization;

namespace Quenvale.Desktop.Simulation;

/// <summary>
/// A progress bar on standard error: redrawn in place on a terminal, a line per tenth of the work
/// when the output goes to a file or a pipe.
/// </summary>
internal sealed class ProgressBar(TextWriter stderr, bool interactive, int total)
{
    private const int Width = 30;
    private int _lastTenth = -1;

    /// <summary>Shows <paramref name="done"/> runs out of the total after <paramref name="wallSeconds"/>.</summary>
    public void Show(int done, double wallSeconds)
    {
        var c = CultureInfo.InvariantCulture;
        var share = total == 0 ? 1.0 : (double)done / total;
        var rate = wallSeconds > 0 ? done / wallSeconds : 0;
        var filled = (int)(share * Width);
        var text = string.Create(c, $"[{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total} runs, {rate:0.0} runs/s");
        if (interactive)
        {
            stderr.Write("\r" + text);
            if (done == total) stderr.WriteLine();
            return;
        }
        var tenth = (int)(share * 10);
        if (tenth == _lastTenth) return;
        _lastTenth = tenth;
        stderr.WriteLine(text);
    }
}
