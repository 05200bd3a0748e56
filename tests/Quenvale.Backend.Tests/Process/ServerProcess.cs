using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Quenvale.Backend.Tests.Process;

/// <summary>
/// The standalone server run as a child process, as an operator starts it. It listens on a port the system
/// gives it (port 0) and its address is read from its own "Now listening on" line: a port picked free by the
/// test and bound later by the server could be taken in between on a busy machine.
/// </summary>
internal sealed partial class ServerProcess : IAsyncDisposable
{
    private readonly System.Diagnostics.Process _process;

    private ServerProcess(System.Diagnostics.Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    /// <summary>
    /// Starts the server in Production and waits until it reports that it listens. The development secrets are
    /// allowed on purpose (a test has no real ones).
    /// </summary>
    public static Task<ServerProcess> StartAsync(string database, params string[] settings) =>
        StartInAsync("Production", database, settings);

    /// <summary>Starts the server in the given hosting environment ("Development", "Production") and waits until it listens.</summary>
    public static async Task<ServerProcess> StartInAsync(string environment, string database, params string[] settings)
    {
        var start = StartInfo(environment, database, ["--Backend:AllowDevelopmentSecrets=true", .. settings]);
        var process = System.Diagnostics.Process.Start(start)!;
        var ready = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is { } text && ListeningLine().Match(text) is { Success: true } listening)
                ready.TrySetResult(new Uri(listening.Groups["address"].Value + "/"));
        };
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.ErrorDataReceived += (_, line) => { if (line.Data is { } text) errors.Enqueue(text); };
        process.Exited += (_, _) => ready.TrySetException(new InvalidOperationException(
            "The server exited during start: " + string.Join('\n', errors.Take(20))));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            return new ServerProcess(process, await ready.Task.WaitAsync(TimeSpan.FromSeconds(60)));
        }
        catch
        {
            // A server that never said where it listens is not left running behind the failed test.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
            throw;
        }
    }

    /// <summary>Runs the server in Production with exactly these settings until it exits by itself; its exit code and standard error.</summary>
    public static async Task<(int ExitCode, string Errors)> RunToExitAsync(string database, params string[] settings)
    {
        using var process = System.Diagnostics.Process.Start(StartInfo("Production", database, settings))!;
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            throw new InvalidOperationException("The server kept running instead of refusing to start.");
        }
        return (process.ExitCode, await errors);
    }

    private static ProcessStartInfo StartInfo(string environment, string database, IEnumerable<string> settings)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Quenvale.Backend.dll"), "--urls", "http://127.0.0.1:0", "--db", database })
            start.ArgumentList.Add(argument);
        foreach (var setting in settings) start.ArgumentList.Add(setting);
        start.Environment["DOTNET_ENVIRONMENT"] = environment;
        return start;
    }

    // Kestrel's start line, in the console's plain or JSON form: "Now listening on: http://127.0.0.1:40123".
    [GeneratedRegex(@"Now listening on: (?<address>http://[0-9.]+:[0-9]+)")]
    private static partial Regex ListeningLine();

    /// <summary>SIGKILL: the process gets no chance to flush or shut down.</summary>
    public async Task KillAsync()
    {
        _process.Kill(entireProcessTree: true);
        await _process.WaitForExitAsync();
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited) await KillAsync();
        _process.Dispose();
    }
}
