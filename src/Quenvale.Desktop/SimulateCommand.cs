/*
 * Runs the simulator from the command line in one of four forms: a worker fed by standard input, a
 * campaign, a single run, or a set of levels played many times. Run parses the options, loads the
 * content and checks the level numbers before it hands over to the method for the chosen form. The
 * single, worker and balance forms build their simulator options through For, which joins a job's
 * level and seed to the settings shared by the whole command. Results go to standard output, while
 * progress, speed figures and errors go to standard error, so output can be piped. Each form
 * returns the process exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Quenvale.Desktop.Simulation;
using Quenvale.Game.Content;
using Quenvale.Game.Simulation;

namespace Quenvale.Desktop;

/// <summary>
/// <c>quenvale simulate</c>: plays levels headlessly with the aiming bot. The single-run form
/// (<c>--level N</c>) prints one JSON line about the run; the balance form (<c>--levels</c> or
/// <c>--runs</c>) plays every level of a set many times on threads of this process, one per core (or on
/// worker processes with <c>--workers</c>), and prints a table, or one JSON
/// line per level with <c>--json</c>, with a progress bar and the speed figures on standard error.
/// Exit code 0 after the runs (whatever their outcome), 2 for bad options, 1 when the content cannot
/// be read or a run fails.
/// </summary>
internal static class SimulateCommand
{
    /// <summary>
    /// The defaults quoted here (50 runs, 120 seconds, seed 7) repeat the initial values in
    /// SimulateOptions by hand, so a change there needs the same change in this text. The --worker
    /// switch is accepted by the parser but not listed.
    /// </summary>
    private const string Usage =
        """
        Usage: quenvale simulate [--level N] [--seconds S] [--seed K] [--upgrades A,D,E] [--balance B] [--content DIR]
               quenvale simulate --levels SET [--runs R] [--json] [--threads T | --workers W] [same options]
               quenvale simulate --campaign WINS [--json] [--seed K] [--seconds S] [--content DIR]

        Plays levels headlessly, faster than real time: the start control is tapped and a bot drags
        the player under the nearest enemy.

        With --level alone, one JSON line reports the run: level, name, outcome ("win", "lose" or
        "timeout"), seconds (game time), volleys, missiles, spawned, kills, money, frames, archMissiles
        (missiles made by multiply arches), teleports (missiles moved by portals) and speedup
        (game seconds per wall-clock second).

        With --levels or --runs, every level of the set is played R times (run i with seed K + i) on
        parallel threads, each run on a host of its own, and a table shows per level the win rate, the median seconds of a
        run and the mean kills and money of a run; --json prints one line per level instead, with
        level, name, runs, winRate (0 to 1), medianSeconds, kills and money. A progress bar, the runs
        per second and the speed-up over real time go to standard error.

        With --campaign, one player goes through the level set from a fresh install until it has won
        WINS levels (at most three attempts per win): a win moves on to the next level (after the
        last, the first again), a loss retries it, and between attempts the money earned buys the
        cheapest upgrade the player can afford. A row (or with --json a line) per attempt shows the
        level, the outcome, the difficulty balance and the upgrades bought.

          --level N       level number, 1 for the first (default 1)
          --levels SET    levels such as 1-20 or 1-5,8 (default with --runs: every level)
          --runs R        runs per level (default 50)
          --seconds S     game seconds before a run counts as timed out (default 120)
          --seed K        seed of the random source, a whole number (default 7)
          --upgrades A,D,E  upgrade levels bought: attack rate, damage, extra money (default 0,0,0)
          --balance B     the win/loss difficulty balance (default: a fresh install's, -3)
          --json          one JSON line per level instead of the table
          --threads T     threads playing runs in parallel (default: one per core)
          --workers W     play on W worker processes of this executable instead of threads
          --content DIR   folder holding levels/*.json (default: the content next to the executable)
          --help          this text
        """;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var options = SimulateOptions.Parse(args, out var error);
        // Parse returns null only after setting an error, which is why the null-forgiving operator
        // holds here.
        if (options is null) return Fail(stderr, error!);
        if (options.Help)
        {
            // Help is answered before the content is loaded, so it works even where no content can
            // be found.
            stdout.WriteLine(Usage);
            return 0;
        }

        // Compiles what a host would compile at its first frames while the content is read.
        Quenvale.Host.CodePreparation.Start();
        // A single run (or a worker's first) makes its host right after the content: the host's first-use
        // work is done beside the reading instead. The balance form's threads start after the content anyway.
        if (!options.IsBalance && options.CampaignWins is null) Quenvale.Host.HostWarmUp.Start();
        GameContent content;
        try
        {
            content = GameContent.Load(options.ContentDirectory);
        }
        catch (DataFileException e)
        {
            stderr.WriteLine($"quenvale simulate: the content cannot be read: {e.Message}");
            return 1;
        }
        // With --level N the parser also sets Levels to that one number, so this list covers the
        // single form's check too, and --level 3 --runs 10 plays level 3 ten times.
        var levels = options.Levels ?? Enumerable.Range(1, content.Levels.Count).ToList();
        foreach (var level in levels)
        {
            // The whole set is checked before anything is played: with 20 levels, --levels 18-22
            // stops at 21 and no run starts.
            if (level > content.Levels.Count) return Fail(stderr, $"level {level} does not exist; there are levels 1 to {content.Levels.Count}.");
        }

        // The order decides which form wins when options are combined: a worker comes first, then
        // a campaign, and --campaign given with --runs plays the campaign.
        if (options.IsWorker) return RunWorker(options, content, Console.In, stdout);
        if (options.CampaignWins is { } wins) return RunCampaign(options, content, wins, stdout, stderr);
        if (!options.IsBalance) return RunOne(options, content, stdout);
        return RunBalance(options, content, levels, stdout, stderr);
    }

    private static SimulationOptions For(SimulateOptions o, SimulationJob job) => new(job.Level, o.Seconds, job.Seed, o.Upgrades, o.Balance);

    private static int RunOne(SimulateOptions options, GameContent content, TextWriter stdout)
    {
        // The watch starts after the content is loaded, so the reported speed-up leaves loading
        // time out.
        var watch = Stopwatch.StartNew();
        var result = Simulator.Run(For(options, new SimulationJob(options.Level, options.Seed)), content);
        var wall = watch.Elapsed.TotalSeconds;
        // A null speed-up is passed when no measurable time went by, which avoids dividing by
        // zero.
        stdout.WriteLine(result.ToJson(wall > 0 ? result.Seconds / wall : null));
        return 0;
    }

    /// <summary>A worker: one "level seed" line in, one result line out, until standard input ends.</summary>
    private static int RunWorker(SimulateOptions options, GameContent content, TextReader stdin, TextWriter stdout)
    {
        while (stdin.ReadLine() is { } line)
        {
            // Levels reach a worker through its input and not its options, so the range check in
            // Run has not seen them and is repeated for each job.
            if (!SimulationJob.TryParse(line, out var job) || job.Level < 1 || job.Level > content.Levels.Count)
            {
                Console.Error.WriteLine($"quenvale simulate: a worker got a job it cannot read: '{line}'.");
                return 2;
            }
            stdout.WriteLine(Simulator.Run(For(options, job), content).ToJson(exactSeconds: true));
            // The flush hands over each result before the worker blocks on reading the next job; a
            // line left in a buffer could keep the reader at the other end waiting.
            stdout.Flush();
        }
        return 0;
    }

    private static int RunBalance(SimulateOptions options, GameContent content, List<int> levels, TextWriter stdout, TextWriter stderr)
    {
        var jobs = new List<SimulationJob>(levels.Count * options.Runs);
        foreach (var level in levels)
        {
            // Every level gets the same seeds, so levels are compared on equal terms: levels 1-2
            // with 3 runs and seed 7 give (1,7), (1,8), (1,9), (2,7), (2,8), (2,9). The sum may
            // wrap past the largest int, which still yields a usable seed.
            for (var run = 0; run < options.Runs; run++) jobs.Add(new SimulationJob(level, unchecked(options.Seed + run)));
        }
        // Redrawing in place is only for the real console; a redirected stream or another writer
        // gets separate lines.
        var interactive = ReferenceEquals(stderr, Console.Error) && !Console.IsErrorRedirected;
        var progress = new ProgressBar(stderr, interactive, jobs.Count);
        var watch = Stopwatch.StartNew();
        List<SimulationResult> results;
        // There are never more threads or workers than jobs: 3 jobs on 8 cores use 3 threads. When
        // both options are given, --workers takes precedence over --threads.
        var parallel = Math.Min(options.Workers ?? options.Threads, jobs.Count);
        var how = options.Workers is null ? $"{parallel} thread(s)" : $"{parallel} worker process(es)";
        try
        {
            results = options.Workers is null
                ? RunOnThreads(options, content, jobs, parallel, progress, watch)
                : RunInWorkers(options, jobs, parallel, progress, watch);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            // Only the two exception types in the filter become a message and exit code 1; others
            // leave this method.
            stderr.WriteLine($"quenvale simulate: {e.Message}");
            return 1;
        }
        var wall = watch.Elapsed.TotalSeconds;

        var summaries = LevelSummary.Summarize(results);
        if (options.Json)
        {
            foreach (var s in summaries) stdout.WriteLine(s.ToJson());
        }
        else
        {
            stdout.Write(LevelSummary.FormatTable(summaries));
        }
        // Game time is summed over parallel runs, so the speed-up is that of the whole batch: 8
        // runs of 60 game seconds finished in 4 s give 480 / 4 = 120 times.
        var gameSeconds = results.Sum(r => r.Seconds);
        var c = CultureInfo.InvariantCulture;
        stderr.WriteLine(string.Create(c,
            $"{results.Count} runs in {wall:0.0} s on {how}: {results.Count / wall:0.0} runs/s, {gameSeconds:0} game seconds, {gameSeconds / wall:0} times faster than real time"));
        return 0;
    }

    /// <summary>
    /// The --upgrades and --balance options are not passed on to the campaign. The exit code is 0
    /// even when the attempts run out before the wins are reached.
    /// </summary>
    private static int RunCampaign(SimulateOptions options, GameContent content, int wins, TextWriter stdout, TextWriter stderr)
    {
        var c = CultureInfo.InvariantCulture;
        if (!options.Json) stdout.WriteLine("attempt  level  outcome  seconds  earned  balance  upgrades  money");
        var watch = Stopwatch.StartNew();
        var steps = Campaign.Play(content, wins, maxAttempts: wins * 3, options.Seed, options.Seconds, step =>
        {
            var r = step.Result;
            // The column widths match the lengths of the header's words, so the two must be
            // changed together. Earned is the run's own money, while the last column is the
            // step's.
            stdout.WriteLine(options.Json ? step.ToJson() : string.Create(c,
                $"{step.Attempt,7}  {r.Level,5}  {r.Outcome,-7}  {r.Seconds,7:0.0}  {r.Money,6}  {step.Balance,7}  {step.Upgrades,-8}  {step.Money,5}"));
        });
        var won = steps.Count(s => s.Result.Outcome == "win");
        // With no attempts there is no last step, and the closing line falls back to balance 0 and
        // default upgrades.
        var last = steps.Count > 0 ? steps[^1] : null;
        stderr.WriteLine(string.Create(c,
            $"won {won} of {steps.Count} attempts in {watch.Elapsed.TotalSeconds:0.0} s; balance {last?.Balance ?? 0}, upgrades {last?.Upgrades ?? default}"));
        return 0;
    }

    private static List<SimulationResult> RunOnThreads(SimulateOptions options, GameContent content, List<SimulationJob> jobs, int threads, ProgressBar progress, Stopwatch watch)
    {
        var runner = new ThreadRunner(content, job => For(options, job), threads);
        var results = runner.Run(jobs, () => progress.Show(runner.Done, watch.Elapsed.TotalSeconds));
        // Shows the final count once the runner has returned, whenever the callback last fired.
        progress.Show(runner.Done, watch.Elapsed.TotalSeconds);
        return results;
    }

    private static List<SimulationResult> RunInWorkers(SimulateOptions options, List<SimulationJob> jobs, int workers, ProgressBar progress, Stopwatch watch)
    {
        var c = CultureInfo.InvariantCulture;
        // Workers parse these with the same SimulateOptions, so each value must be written in a
        // form it reads back: "R" keeps the exact double, and the upgrades' text must suit
        // UpgradeLevels.TryParse. Level and seed are left out because they travel with each job.
        var arguments = new List<string> { "--seconds", options.Seconds.ToString("R", c), "--upgrades", options.Upgrades.ToString() };
        // An unset balance is left out, so the worker applies the same default as this process
        // would.
        if (options.Balance is { } balance) arguments.AddRange(["--balance", balance.ToString(c)]);
        // The full path keeps the folder's meaning independent of a worker's current directory.
        if (options.ContentDirectory is { } dir) arguments.AddRange(["--content", Path.GetFullPath(dir)]);
        var pool = new WorkerPool(arguments, workers);
        var running = pool.RunAsync(jobs);
        while (!((IAsyncResult)running).AsyncWaitHandle.WaitOne(250)) progress.Show(pool.Done, watch.Elapsed.TotalSeconds);
        // The loop above redraws about every 250 ms and ends when the task completes, failed or
        // not, so this shows the count actually reached.
        progress.Show(pool.Done, watch.Elapsed.TotalSeconds);
        // GetResult rethrows the task's own exception and not an AggregateException, which lets
        // the filter in RunBalance recognise it.
        return running.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Reports a mistake in the options and gives exit code 2; failures while reading content or
    /// running return 1 without coming through here.
    /// </summary>
    private static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine($"quenvale simulate: {message}");
        stderr.WriteLine("Run 'quenvale simulate --help' for the options.");
        return 2;
    }
}
