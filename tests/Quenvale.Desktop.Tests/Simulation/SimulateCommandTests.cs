/*
 * Covers the simulate command from its arguments to its results. SimulateOptions turns the
 * arguments into options or an error text, SimulateCommand runs them and writes to the two writers
 * it is given, and ThreadRunner spreads the jobs over threads. The option tests only parse, while
 * the others play short simulations on the real game content.
 */
using Quenvale.Desktop.Simulation;

namespace Quenvale.Desktop.Tests.Simulation;

public sealed class SimulateOptionsTests
{
    /// <summary>
    /// Repeated levels collapse into one: "1-2,5,2" gives 1, 2, 5. A reversed range, a level below
    /// 1, an open range or plain text makes the whole set null.
    /// </summary>
    [Theory]
    [InlineData("1-4", new[] { 1, 2, 3, 4 })]
    [InlineData("3", new[] { 3 })]
    [InlineData("1-2,5,2", new[] { 1, 2, 5 })]
    [InlineData("4-2", null)]
    [InlineData("0-3", null)]
    [InlineData("1-", null)]
    [InlineData("x", null)]
    public void Level_sets_read_ranges_and_single_levels(string text, int[]? expected) =>
        Assert.Equal(expected, SimulateOptions.ParseLevelSet(text)?.ToArray());

    [Theory]
    [InlineData("--runs 0", "--runs")]
    [InlineData("--upgrades 1,2", "--upgrades")]
    [InlineData("--balance x", "--balance")]
    [InlineData("--workers 0", "--workers")]
    [InlineData("--threads 300", "--threads")]
    [InlineData("--levels", "needs a value")]
    [InlineData("--fast", "unknown option")]
    public void Bad_options_are_refused_with_a_message_naming_them(string args, string expected)
    {
        // Splitting "--levels" alone gives one argument with nothing after it, which is the
        // missing-value case. Parse reports bad input by returning null and filling the error, not
        // by throwing.
        Assert.Null(SimulateOptions.Parse(args.Split(' '), out var error));
        Assert.Contains(expected, error);
    }

    [Fact]
    public void The_level_alone_is_the_single_run_form_and_runs_or_a_level_set_the_balance_form()
    {
        Assert.False(SimulateOptions.Parse(["--level", "2", "--seed", "9"], out _)!.IsBalance);
        var balance = SimulateOptions.Parse(["--levels", "1-3", "--upgrades", "2,1,0", "--balance", "4", "--json"], out _)!;
        Assert.True(balance.IsBalance);
        // No --runs was given, so the count must be the default; the level set alone is enough to
        // choose the balance form.
        Assert.Equal(SimulateOptions.DefaultRuns, balance.Runs);
        Assert.Equal((2, 1, 0), (balance.Upgrades.AttackRate, balance.Upgrades.Damage, balance.Upgrades.ExtraMoney));
        Assert.Equal(4, balance.Balance);
    }
}

public sealed class SimulateCommandTests
{
    [Fact]
    public void The_balance_form_prints_one_json_line_per_level_and_the_speed_on_standard_error()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // Both writers are passed in, so nothing goes to the console. Two levels with two runs of
        // 2 simulated seconds keep the test short.
        var code = SimulateCommand.Run(["--levels", "1-2", "--runs", "2", "--seconds", "2", "--threads", "1", "--json"], stdout, stderr);

        Assert.Equal(0, code);
        var lines = stdout.ToString().Trim().Split('\n');
        Assert.Equal(2, lines.Length);
        var second = System.Text.Json.JsonDocument.Parse(lines[1]).RootElement;
        Assert.Equal(2, second.GetProperty("level").GetInt32());
        Assert.Equal(2, second.GetProperty("runs").GetInt32());
        // Two seconds are too short to win a level, so the rate must be exactly 0.
        Assert.Equal(0, second.GetProperty("winRate").GetDouble());
        Assert.Contains("runs/s", stderr.ToString());
        Assert.Contains("faster than real time", stderr.ToString());
    }

    [Fact]
    public void A_level_outside_the_content_is_refused()
    {
        var stderr = new StringWriter();

        // Levels 1-999 parse as a valid range; the refusal comes from comparing them with the
        // content, and gives exit code 2 and a message.
        Assert.Equal(2, SimulateCommand.Run(["--levels", "1-999", "--runs", "1"], new StringWriter(), stderr));
        Assert.Contains("does not exist", stderr.ToString());
    }
}

public sealed class ThreadRunnerTests
{
    [Fact]
    public void Runs_on_threads_come_back_in_job_order_and_a_failed_run_is_reported_with_its_level_and_seed()
    {
        var content = Quenvale.Game.Content.GameContent.Load();
        // The first and last jobs are identical and the levels are out of numeric order, so one
        // batch shows both that results keep the job order and that equal jobs give equal results
        // on different threads.
        SimulationJob[] jobs = [new(2, 5), new(1, 9), new(2, 5)];
        var runner = new ThreadRunner(content, job => new Quenvale.Game.Simulation.SimulationOptions(job.Level, 3, job.Seed), threads: 2);

        var results = runner.Run(jobs);

        Assert.Equal([2, 1, 2], results.Select(r => r.Level));
        Assert.Equal(results[0], results[2]);
        Assert.Equal(3, runner.Done);

        var failing = new ThreadRunner(content, job => new Quenvale.Game.Simulation.SimulationOptions(job.Level, 3, job.Seed), threads: 2);
        // Level 999 does not exist, so its run throws on a worker thread. The runner must surface
        // that as one exception naming the job, with the original kept as the inner exception.
        var error = Assert.Throws<InvalidOperationException>(() => failing.Run([new(1, 1), new(999, 4)]));
        Assert.Contains("level 999 (seed 4)", error.Message);
        Assert.IsType<ArgumentOutOfRangeException>(error.InnerException);
    }
}
