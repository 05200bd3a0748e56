using System.Diagnostics;

namespace Quenvale.Desktop.Tests.Executable;

/// <summary>Runs the built <c>quenvale</c> executable as a separate process, the way a player starts it.</summary>
internal static class QuenvaleProcess
{
    /// <summary>How long one run may take before it counts as hung.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>The outcome of one run.</summary>
    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    /// <summary>Starts the executable with <paramref name="args"/>; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static Process Start(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null) =>
        StartAssembly("quenvale.dll", args, environment);

    /// <summary>Starts the window over the test scene (see <c>Harness/HarnessProgram.cs</c>).</summary>
    public static Process StartHarness(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null) =>
        StartAssembly("Quenvale.Desktop.Tests.dll", args, environment);

    private static Process StartAssembly(string assembly, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, assembly);
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(dll);
        foreach (var arg in args) info.ArgumentList.Add(arg);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) info.Environment.Remove(name);
            else info.Environment[name] = value;
        }
        return Process.Start(info) ?? throw new InvalidOperationException("The executable could not be started.");
    }

    /// <summary>Runs the executable to its end and returns what it printed.</summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var process = Start(args, environment);
        return Finish(process);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Process, System.Text.StringBuilder> LogRead = new();

    /// <summary>
    /// Waits until the run's log (standard error) has a line containing <paramref name="text"/>, so a test acts
    /// on what the window shows rather than on a guess of how long starting takes on a loaded machine.
    /// </summary>
    public static void WaitForLog(Process process, string text, TimeSpan? timeout = null)
    {
        var read = LogRead.GetValue(process, static _ => new System.Text.StringBuilder());
        var found = Task.Run(() =>
        {
            while (process.StandardError.ReadLine() is { } line)
            {
                lock (read) read.AppendLine(line);
                if (line.Contains(text, StringComparison.Ordinal)) return true;
            }
            return false;
        });
        if (!found.Wait(timeout ?? Timeout) || !found.Result)
            throw new TimeoutException($"quenvale never logged \"{text}\". Log so far: {read}");
    }

    /// <summary>Waits for a started run to end and returns what it printed.</summary>
    public static Result Finish(Process process)
    {
        process.StandardInput.Close();
        var stdout = process.StandardOutput.ReadToEndAsync();
        var earlier = LogRead.TryGetValue(process, out var read) ? read.ToString() : "";
        var stderr = process.StandardError.ReadToEndAsync().ContinueWith(rest => earlier + rest.Result, TaskScheduler.Default);
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"quenvale did not exit within {Timeout.TotalSeconds} s. Output so far: {stdout.Result}{stderr.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk)) return fromSdk;
        var current = Environment.ProcessPath;
        if (current is not null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }
}
