using System.Diagnostics;
using Microsoft.Extensions.Time.Testing;
using Quenvale.Host;
using Quenvale.Services.Notifications;

namespace Quenvale.Desktop.Tests.Notifications;

/// <summary>Reminders reach the desktop's notification service at their time; the rest are handed off at exit, or dropped with one line.</summary>
public sealed class DesktopNotificationsTests
{
    /// <summary>
    /// The fake clocks begin here and Reminder adds its offset to the same instant, so an offset is
    /// also the amount the clock must advance before the reminder is due.
    /// </summary>
    private static readonly DateTimeOffset Start = new(2026, 12, 24, 20, 0, 0, TimeSpan.Zero);

    private sealed class RecordingSink : ILogSink
    {
        public List<string> Lines { get; } = [];
        public void Write(LogLevel level, string message)
        {
            // Lines can arrive from a send that finishes in the background, so writers take the
            // list itself as their lock.
            lock (Lines) Lines.Add(message);
        }
    }

    /// <summary>
    /// Answers both calls with the same `available` value, which lets a test play a machine with or
    /// without a service manager. With an event given, CancelAll blocks until the test sets it.
    /// </summary>
    private sealed class RecordingHandOff(bool available, ManualResetEventSlim? cancelMayFinish = null) : IReminderHandOff
    {
        public int Cancels;
        public List<string> Order { get; } = [];
        public List<(int Number, TimeSpan Delay, string Title, string Body)> HandedOff { get; } = [];
        public bool CancelAll()
        {
            // A slow service manager: the cancel ends only once the test lets it (or after a long wait, failing the test).
            cancelMayFinish?.Wait(TimeSpan.FromSeconds(30));
            // Recorded after the wait, so the entry marks the end of the cancel and not its
            // beginning; the order test relies on that.
            lock (Order) Order.Add("cancel");
            Interlocked.Increment(ref Cancels);
            return available;
        }
        public bool HandOff(int number, TimeSpan delay, string title, string body)
        {
            // The attempt is noted in Order even when it is refused, while HandedOff below holds
            // accepted reminders only.
            lock (Order) Order.Add("hand-off " + title);
            if (available) HandedOff.Add((number, delay, title, body));
            return available;
        }
    }

    private static ScheduledNotification Reminder(string title, string body, TimeSpan after) =>
        new() { Title = title, Body = body, DeliveryTime = Start + after };

    /// <summary>
    /// Returns the next notification, or null when none arrives within the real time given. Null
    /// lets a test assert silence, at the cost of waiting out the whole timeout.
    /// </summary>
    private static async Task<(string Title, string Body)?> NextAsync(NotificationListener listener, TimeSpan wait)
    {
        using var timeout = new CancellationTokenSource(wait);
        try
        {
            return await listener.Received.Reader.ReadAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            return null;
        }
    }

    [Fact]
    public async Task Each_reminder_reaches_the_notification_service_at_its_time_and_the_rest_are_handed_off_at_exit()
    {
        await using var bus = await PrivateSessionBus.StartAsync();
        var clock = new FakeTimeProvider(Start);
        var handOff = new RecordingHandOff(available: true);
        using var dbus = new DBusNotificationBus(bus.Address, "Quenvale");
        var manager = new DesktopNotificationsManager(dbus, handOff, clock, new DebugLog());
        manager.Initialize([new NotificationChannel("testChannel", "TEST 1", "TEXT TEsT 1")]);
        manager.Schedule(Reminder("Half an hour", "0.5 hours later", TimeSpan.FromMinutes(30)));
        manager.Schedule(Reminder("Tomorrow", "24 hours later", TimeSpan.FromHours(24)));

        // One minute short of the first reminder. The 300 ms are real time, giving a wrongly early
        // message the chance to cross the bus.
        clock.Advance(TimeSpan.FromMinutes(29));
        Assert.Null(await NextAsync(bus.Listener, TimeSpan.FromMilliseconds(300)));
        clock.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(("Half an hour", "0.5 hours later"), await NextAsync(bus.Listener, TimeSpan.FromSeconds(10)));
        Assert.Equal(1, manager.PendingCount);

        // The clock now stands at 1 h 30 min, so the reminder set for 24 h has 22.5 h left. The
        // hand-off must carry that remaining delay, not the delay first asked for.
        clock.Advance(TimeSpan.FromHours(1));
        manager.Dispose();
        Assert.Equal(1, handOff.Cancels);
        var handed = Assert.Single(handOff.HandedOff);
        Assert.Equal((1, TimeSpan.FromHours(22.5), "Tomorrow", "24 hours later"), handed);
        // Handing off at exit must not also show the reminder at once.
        Assert.Null(await NextAsync(bus.Listener, TimeSpan.FromMilliseconds(200)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_missing_bus_or_service_is_logged_once_and_nothing_fails(bool busExists)
    {
        // The daemon runs in both cases but nobody owns the notification name. The case without a
        // bus is made by passing a null address below.
        await using var bus = await PrivateSessionBus.StartAsync(withListener: false);
        var clock = new FakeTimeProvider(Start);
        var sink = new RecordingSink();
        var log = new DebugLog();
        log.AddSink(sink);
        using var dbus = new DBusNotificationBus(busExists ? bus.Address : null, "Quenvale");
        var manager = new DesktopNotificationsManager(dbus, new RecordingHandOff(available: false), clock, log);
        manager.Initialize([]);
        // Without an address the failure is already known at Initialize. With a bus but no service
        // it shows only when a reminder is sent, so no line is expected yet.
        Assert.Equal(busExists ? 0 : 1, sink.Lines.Count(l => l.Contains("notifications are unavailable", StringComparison.Ordinal)));
        // The offsets are 0, 1 and 2 minutes, so the advance to 5 minutes makes all three due and
        // gives the failure three chances to be logged.
        for (var i = 0; i < 3; i++) manager.Schedule(Reminder("R" + i, "", TimeSpan.FromMinutes(i)));
        clock.Advance(TimeSpan.FromMinutes(5));
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < TimeSpan.FromSeconds(10) && !sink.Lines.Any(l => l.Contains("notifications are unavailable", StringComparison.Ordinal)))
            await Task.Delay(20);
        // The loop above ends at the first line; this pause gives the other failed sends time to
        // add a second one, which the Single below would catch.
        await Task.Delay(200);

        Assert.Single(sink.Lines, l => l.Contains("notifications are unavailable", StringComparison.Ordinal));
        Assert.Equal(0, manager.PendingCount);
    }

    [Fact]
    public async Task The_start_does_not_wait_for_the_earlier_reminders_to_be_cancelled_and_the_exit_hands_off_only_after_that()
    {
        using var cancelMayFinish = new ManualResetEventSlim();
        var handOff = new RecordingHandOff(available: true, cancelMayFinish);
        var manager = new DesktopNotificationsManager(new DBusNotificationBus(null, "Quenvale"), handOff, new FakeTimeProvider(Start), new DebugLog());

        manager.Initialize([]);
        manager.Schedule(Reminder("Later", "", TimeSpan.FromHours(6)));
        // Initialize and Schedule have both returned while the cancel is still held back by the
        // event, which proves that the start does not wait for it.
        Assert.Equal(0, Volatile.Read(ref handOff.Cancels));

        // The exit waits for the cancel still under way before it hands anything off.
        var closing = Task.Run(manager.Dispose);
        // WhenAny returns whichever task ends first. Getting the delay back shows that Dispose is
        // still blocked 200 ms later, because the cancel has not been let go.
        Assert.NotSame(closing, await Task.WhenAny(closing, Task.Delay(TimeSpan.FromMilliseconds(200))));
        cancelMayFinish.Set();
        await closing;
        Assert.Equal(["cancel", "hand-off Later"], handOff.Order);
    }

    [Fact]
    public void Reminders_due_after_exit_without_a_service_manager_are_dropped_with_a_line_each()
    {
        var sink = new RecordingSink();
        var log = new DebugLog();
        log.AddSink(sink);
        // Neither way out exists here: the bus has no address and the hand-off refuses, so Dispose
        // can only drop the reminder and name it in the log.
        var manager = new DesktopNotificationsManager(new DBusNotificationBus(null, "Quenvale"), new RecordingHandOff(available: false),
            new FakeTimeProvider(Start), log);
        manager.Initialize([]);
        manager.Schedule(Reminder("Later", "", TimeSpan.FromHours(6)));
        manager.Dispose();
        Assert.Contains(sink.Lines, l => l.Contains("\"Later\"", StringComparison.Ordinal) && l.Contains("dropped", StringComparison.Ordinal));
    }

    [Fact]
    public void The_systemd_hand_off_passes_the_reminder_as_separate_arguments_and_replaces_the_previous_start()
    {
        // The injected runner keeps each start info and returns exit code 0, so no process is
        // started and both calls report success.
        var commands = new List<ProcessStartInfo>();
        var handOff = new SystemdReminderHandOff("/opt/quenvale/quenvale", info =>
        {
            commands.Add(info);
            return 0;
        });
        Assert.True(handOff.CancelAll());
        Assert.True(handOff.HandOff(2, TimeSpan.FromMinutes(90), "Title; rm -rf ~", "$(body)"));

        Assert.Equal("systemctl", commands[0].FileName);
        Assert.Equal(["--user", "stop", "quenvale-reminder-*.timer"], commands[0].ArgumentList);
        Assert.Equal("systemd-run", commands[1].FileName);
        // 90 minutes become 5400 seconds, and the number 2 ends up in the unit name, which the
        // wildcard of the stop command matches. The title and body contain shell syntax and must
        // each stay one unchanged argument; the "--" keeps systemd-run from reading what follows
        // as its own options.
        Assert.Equal(["--user", "--collect", "--quiet", "--on-active=5400s", "--unit=quenvale-reminder-2", "--timer-property=AccuracySec=1s",
            "--", "/opt/quenvale/quenvale", "notify", "--title", "Title; rm -rf ~", "--body", "$(body)"], commands[1].ArgumentList);
    }
}
