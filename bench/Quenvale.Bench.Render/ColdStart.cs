using System.Diagnostics;
using System.Globalization;
using Quenvale.Desktop.Window;
using Raylib_cs;

namespace Quenvale.Bench.Render;

/// <summary>
/// Cold start, side by side: the time from starting a process to its first drawn frame being on
/// screen, for the game opening its menu (540×960, a fresh data folder, the embedded backend) and for
/// a bare Raylib-cs window of the same size that draws one frame. Both mark their first frame the same
/// way, by the start timeline's line written once the frame is presented; the clock stops when the
/// line arrives. The game is then ended by the benchmark (killed: its data folder is thrown away),
/// so nothing it does only for a test, such as reading the frame back for a screenshot, lands in
/// the measured time; the bare window closes itself. The two are started in turn, several times,
/// and the medians compared.
/// </summary>
internal static class ColdStart
{
    /// <summary>The bare window: opens, draws one frame, marks it as the game does and closes.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
        Raylib.EndDrawing();
        StartTimeline.Mark(StartTimeline.FirstFrame);
        Raylib.CloseWindow();
        return 0;
    }

    public static int Run(int rounds)
    {
        var game = Path.Combine(RepositoryRoot(), "src", "Quenvale.Desktop", "bin", "Release", "net10.0", "quenvale.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"Build the game first (dotnet build src/Quenvale.Desktop -c Release): {game} is missing.");
            return 1;
        }
        var bench = typeof(ColdStart).Assembly.Location;
        var bare = new List<double>();
        var menu = new List<double>();
        // One unmeasured start of each first, so both find their files in the operating system's cache.
        for (var round = -1; round < rounds; round++)
        {
            var b = Time(bench, _ => ["bare-window"], endOnFrame: false);
            var m = Time(game, folder => ["--scene", "1", "--windowed", "540x960", "--data-dir", Path.Combine(folder, "data")], endOnFrame: true);
            if (round < 0) continue;
            bare.Add(b);
            menu.Add(m);
        }
        var bareMedian = Median(bare);
        var menuMedian = Median(menu);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Cold start to the first drawn frame, 540x960, medians of {rounds} starts taken in turn:"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  bare Raylib-cs window, one frame   {bareMedian,7:0} ms   ({string.Join(", ", bare.Select(x => x.ToString("0", CultureInfo.InvariantCulture)))})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  the game's menu                   {menuMedian,7:0} ms   ({string.Join(", ", menu.Select(x => x.ToString("0", CultureInfo.InvariantCulture)))})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio {menuMedian / bareMedian:0.00}x (goal: at most 1.50x)"));
        return 0;
    }

    /// <summary>
    /// Starts <paramref name="assembly"/> with a fresh folder and returns the milliseconds until it says its first frame is shown;
    /// with <paramref name="endOnFrame"/> the process is killed then, else it is waited for.
    /// </summary>
    private static double Time(string assembly, Func<string, string[]> arguments, bool endOnFrame)
    {
        var folder = Directory.CreateTempSubdirectory("quenvale-cold-");
        try
        {
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            info.ArgumentList.Add("exec");
            info.ArgumentList.Add(assembly);
            foreach (var a in arguments(folder.FullName)) info.ArgumentList.Add(a);
            info.Environment[StartTimeline.Variable] = "1";
            var shown = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
            var clock = Stopwatch.StartNew();
            using var process = Process.Start(info) ?? throw new InvalidOperationException("the process did not start");
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, line) =>
            {
                if (line.Data?.Contains(StartTimeline.FirstFrame, StringComparison.Ordinal) == true) shown.TrySetResult(clock.Elapsed.TotalMilliseconds);
            };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!shown.Task.Wait(TimeSpan.FromSeconds(30)))
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{Path.GetFileName(assembly)} showed no frame in 30 s");
            }
            if (endOnFrame) process.Kill(entireProcessTree: true);
            if (!process.WaitForExit(30_000)) throw new TimeoutException($"{Path.GetFileName(assembly)} did not end in 30 s after its first frame");
            return shown.Task.Result;
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Quenvale.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("The repository root (Quenvale.slnx) was not found above the benchmark.");
    }
}
