using System.Diagnostics;
using System.Globalization;

namespace Quenvale.Services.Notifications;

/// <summary>
/// Hands reminders to the user's systemd manager as transient timers
/// (<c>systemd-run --user --on-active=…</c>) that run this program's <c>notify</c> command. A
/// session without a user manager makes <c>systemd-run</c> fail: the reminder is not handed off.
/// </summary>
/// <remarks>
/// Arguments are passed one by one (no shell), so a reminder's text can never become a command.
/// Transient timers last as long as the user manager (a logout ends them unless lingering is on).
/// </remarks>
public sealed class SystemdReminderHandOff(string notifyProgram, Func<ProcessStartInfo, int>? run = null) : IReminderHandOff
{
    /// <summary>The prefix of every reminder unit this program creates.</summary>
    public const string UnitPrefix = "quenvale-reminder-";

    private readonly Func<ProcessStartInfo, int> _run = run ?? RunAndWait;

    /// <inheritdoc />
    public bool CancelAll() => _run(Command("systemctl", "--user", "stop", UnitPrefix + "*.timer")) == 0;

    /// <inheritdoc />
    public bool HandOff(int number, TimeSpan delay, string title, string body)
    {
        var seconds = Math.Max(1L, (long)Math.Ceiling(delay.TotalSeconds)).ToString(CultureInfo.InvariantCulture);
        return _run(Command("systemd-run", "--user", "--collect", "--quiet", $"--on-active={seconds}s",
            $"--unit={UnitPrefix}{number.ToString(CultureInfo.InvariantCulture)}", "--timer-property=AccuracySec=1s",
            "--", notifyProgram, "notify", "--title", title, "--body", body)) == 0;
    }

    /// <summary>The command line as a program and its separate arguments.</summary>
    public static ProcessStartInfo Command(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) info.ArgumentList.Add(argument);
        return info;
    }

    private static int RunAndWait(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            if (process is null) return -1;
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            return process.WaitForExit(10_000) ? process.ExitCode : -1;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No systemd on this machine.
            return -1;
        }
    }
}
