using System.Diagnostics;
using Quenvale.Host.Storage;
using ProbeLayout = Quenvale.Host.CrashProbe.Program;

namespace Quenvale.Host.Tests.Storage;

/// <summary>
/// Kills a process that saves both stores in a tight loop at random moments and checks that what is
/// left on disk always loads as one complete generation.
/// </summary>
public sealed class CrashSafetyTests : IDisposable
{
    private const int Rounds = 12;
    private static readonly TimeSpan ProbeDeadline = TimeSpan.FromSeconds(60);

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Stores_killed_mid_save_always_load_one_complete_generation()
    {
        var random = new Random();
        var last = 0;
        for (var round = 0; round < Rounds; round++)
        {
            RunProbeAndKill(generationsToWaitFor: random.Next(1, 20), spinsBeforeKill: random.Next(0, 4_000_000));

            var log = new DebugLog();
            var lines = new MemoryLogSink();
            log.AddSink(lines);
            var preferences = new FilePreferenceStore(_dir.Path, log);
            var saveFile = new FileSaveFileStore(_dir.Path, log);
            Assert.Empty(lines.Lines);

            var generation = preferences.GetInt("generation");
            Assert.True(generation > last, $"round {round}: generation {generation} after {last}");
            for (var k = 0; k < ProbeLayout.IntKeys; k++) Assert.Equal(generation, preferences.GetInt($"k{k}"));
            Assert.Equal(generation + 0.5f, preferences.GetFloat("f"));
            var text = preferences.GetString("s");
            Assert.StartsWith($"gen-{generation}:", text, StringComparison.Ordinal);
            Assert.Equal($"gen-{generation}:".Length + ProbeLayout.PaddingLength, text.Length);

            // The save file is written key by key after the preferences: a, b, c step from the previous
            // generation to this one in order, never skipping or tearing a value.
            int a = saveFile.GetInt("a"), b = saveFile.GetInt("b"), c = saveFile.GetInt("c");
            Assert.InRange(a, generation - 1, generation);
            Assert.True(a >= b && b >= c && c >= a - 1, $"round {round}: a={a} b={b} c={c} at generation {generation}");
            Assert.Equal([FilePreferenceStore.FileName, FileSaveFileStore.FileName], _dir.Files());
            last = generation;
        }
    }

    private void RunProbeAndKill(int generationsToWaitFor, int spinsBeforeKill)
    {
        var probeDll = Path.Combine(AppContext.BaseDirectory, "Quenvale.Host.CrashProbe.dll");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(probeDll);
        start.ArgumentList.Add(_dir.Path);
        using var probe = Process.Start(start)!;
        probe.ErrorDataReceived += (_, _) => { };
        probe.BeginErrorReadLine();
        try
        {
            var read = Task.Run(() =>
            {
                for (var seen = 0; seen < generationsToWaitFor; seen++)
                {
                    if (probe.StandardOutput.ReadLine() is null) return false;
                }
                return true;
            });
            Assert.True(read.Wait(ProbeDeadline), "the probe did not report its generations in time");
            Assert.True(read.Result, $"the probe ended by itself with code {(probe.HasExited ? probe.ExitCode : -1)}");
            // A busy spin of random length moves the kill to any point inside the probe's next saves.
            Thread.SpinWait(spinsBeforeKill);
        }
        finally
        {
            // Process.Kill sends SIGKILL on Unix: no handler, no flush, no finally blocks in the probe.
            probe.Kill();
            probe.WaitForExit();
        }
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
