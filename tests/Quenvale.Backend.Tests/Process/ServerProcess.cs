using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Quenvale.Backend.Tests.Process;

/// <summary>The standalone server run as a child process, as an operator starts it.</summary>
internal sealed class ServerProcess : IAsyncDisposable
{
    private readonly System.Diagnostics.Process _process;

    private ServerProcess(System.Diagnostics.Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>
    /// Starts the server in Production and waits until it reports that it listens. The development secrets are
    /// allowed on purpose (a test has no real ones).
    /// </summary>
    public static Task<ServerProcess> StartAsync(int port, string database, params string[] settings) =>
        StartInAsync("Production", port, database, settings);

    /// <summary>Starts the server in the given hosting environment ("Development", "Production") and waits until it listens.</summary>
    public static async Task<ServerProcess> StartInAsync(string environment, int port, string database, params string[] settings)
    {
        var start = StartInfo(environment, port, database, ["--Backend:AllowDevelopmentSecrets=true", .. settings]);
        var process = System.Diagnostics.Process.Start(start)!;
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, line) => { if (line.Data?.Contains("Now listening on", StringComparison.Ordinal) == true) ready.TrySetResult(); };
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.ErrorDataReceived += (_, line) => { if (line.Data is { } text) errors.Enqueue(text); };
        process.Exited += (_, _) => ready.TrySetException(new InvalidOperationException(
            "The server exited during start: " + string.Join('\n', errors.Take(20))));
        process.EnableRaisingEvents = true;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        await ready.Task.WaitAsync(TimeSpan.FromSeconds(60));
        return new ServerProcess(process, new Uri($"http://127.0.0.1:{port}/"));
    }

    /// <summary>Runs the server in Production with exactly these settings until it exits by itself; its exit code and standard error.</summary>
    public static async Task<(int ExitCode, string Errors)> RunToExitAsync(int port, string database, params string[] settings)
    {
        using var process = System.Diagnostics.Process.Start(StartInfo("Production", port, database, settings))!;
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

    private static ProcessStartInfo StartInfo(string environment, int port, string database, IEnumerable<string> settings)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = AppContext.BaseDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { Path.Combine(AppContext.BaseDirectory, "Quenvale.Backend.dll"), "--urls", $"http://127.0.0.1:{port}", "--db", database })
            start.ArgumentList.Add(argument);
        foreach (var setting in settings) start.ArgumentList.Add(setting);
        start.Environment["DOTNET_ENVIRONMENT"] = environment;
        return start;
    }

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
