/*
 * Checks how times fetched over HTTP become UTC texts and a day number, and how the day countdown
 * uses them across restarts. Source builds a scene holding one TimeManger whose HTTP transport is
 * replaced by Answering, steps three frames so that the fetch lands, and hands back the component.
 * The countdown test builds its own scenes instead, because it needs two separate clocks and
 * preferences that outlive each scene. No request leaves the process: a delegate produces each
 * answer.
 */
using Quenvale.Game.Account.Time;
using Quenvale.Game.Tests.Support;
using Quenvale.Host;
using Quenvale.Host.Platform;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Tests.Account.Time;

public sealed class TrustedTimeTests
{
    /// <summary>
    /// The day number is month * 1000000 + day * 10000 + year, so 5 January 2024 gives 1052024. The
    /// second and third rows cross midnight: 01:30 on the 6th at +05:30 is 20:00 on the 5th in UTC,
    /// and 22:00 on the 4th at -05:00 is 03:00 on the 5th.
    /// </summary>
    [Theory]
    [InlineData("2024-01-05T15:30:00.000000+05:30", "01/05/2024", "10:00:00", 1052024)]
    [InlineData("2024-01-06T01:30:00.000000+05:30", "01/05/2024", "20:00:00", 1052024)]
    [InlineData("2024-01-04T22:00:00.000000-05:00", "01/05/2024", "03:00:00", 1052024)]
    [InlineData("2023-12-18T01:29:05+00:00", "12/18/2023", "01:29:05", 12182023)]
    public void The_service_time_is_read_as_the_instant_it_names_and_published_as_utc_texts_and_a_day_number(string datetime, string date, string time, int day)
    {
        // The body says utc_offset +05:30 in each row, even where the datetime carries another
        // offset, so the expected values hold only if the offset inside datetime decides.
        using var fixture = Source(_ => new HttpResult(200, $$"""{"datetime":"{{datetime}}","utc_offset":"+05:30"}""", null), out var source);

        Assert.Equal((date, time, day), (source._currentDate, source._currentTime, source.getCurrentDateNow()));
    }

    /// <summary>
    /// The rows cover an HTTP failure, a missing datetime, a datetime that does not parse and a
    /// body that is not JSON. They share one outcome: the minimum date, whose day number is
    /// 1010001, and one error message.
    /// </summary>
    [Theory]
    [InlineData(503, "")]
    [InlineData(200, "{\"utc_offset\":\"+00:00\"}")]
    [InlineData(200, "{\"datetime\":\"yesterday\"}")]
    [InlineData(200, "not json")]
    public void A_failed_or_unreadable_answer_is_logged_and_leaves_the_earliest_time(int status, string body)
    {
        var lines = new MemoryLogSink();
        using var fixture = Source(_ => new HttpResult(status, body, status == 200 ? null : "HTTP 503"), out var source, lines);

        Assert.Equal(("01/01/0001", "00:00:00", 1010001), (source._currentDate, source._currentTime, source.getCurrentDateNow()));
        Assert.Contains(lines.Lines, l => l.Level == LogLevel.Error && l.Message == "Failed to synchronize time with the server");
    }

    [Fact]
    public void The_current_time_call_returns_the_previous_fetch_and_refreshes_for_later_readers()
    {
        // The transport lambda captures this variable and reads it at each request, so changing it
        // after Source returns affects only later fetches.
        var answer = "2024-01-05T10:00:00+00:00";
        using var fixture = Source(_ => new HttpResult(200, $$"""{"datetime":"{{answer}}"}""", null), out var source);
        answer = "2024-01-05T10:00:07+00:00";

        // Each call returns the text already held. The refreshed value is visible only once frames
        // have been stepped, which is why the second call still gives 10:00:00.
        var first = source.getCurrentTimeNow();
        var second = source.getCurrentTimeNow();
        fixture.Headless.Step(2);

        Assert.Equal(("10:00:00", "10:00:00"), (first, second));
        Assert.Equal("10:00:07", source._currentTime);
    }

    /// <summary>
    /// Plain integer order would fail here: 12312023 is the larger number, yet 31 December 2023
    /// comes before 5 January 2024. The year has to be compared first, then month and day.
    /// </summary>
    [Theory]
    [InlineData(1052024, 12312023, 1)]
    [InlineData(12312023, 1012024, -1)]
    [InlineData(1052024, 1052024, 0)]
    [InlineData(2012024, 1312024, 1)]
    public void Day_numbers_compare_as_the_dates_they_denote(int a, int b, int sign) =>
        Assert.Equal(sign, Math.Sign(DateTimeText.CompareDays(a, b)));

    [Fact]
    public void The_day_checker_counts_down_on_the_service_clock_and_after_a_restart_past_its_target_shows_the_hint()
    {
        var device = new Quenvale.Testing.ManualClock(new DateTimeOffset(2024, 1, 5, 12, 0, 0, TimeSpan.Zero));
        // The device clock is two hours ahead of the service: the countdown must not be shortened by it.
        var service = device.Now - TimeSpan.FromHours(2);
        var platform = InMemoryPlatform.Create();
        var lines = new MemoryLogSink();
        // Swaps only the HTTP transport and keeps the same Preferences object, so each new fixture
        // acts as a restart of the game with its stored target intact.
        HostPlatform WithService(HostPlatform p) => new()
        {
            Preferences = p.Preferences, SaveFile = p.SaveFile, UrlOpener = p.UrlOpener, Clipboard = p.Clipboard, DeviceId = p.DeviceId,
            Http = new Answering(_ => new HttpResult(200, $$"""{"datetime":"{{service:yyyy-MM-dd'T'HH:mm:ss}}+00:00"}""", null)),
        };
        Label? text = null;
        DayChecker? checker = null;
        // Runs once per fixture and reassigns text and checker, so the assertions after a restart
        // read the new scene's label and not the disposed one's.
        void Build(Scene scene)
        {
            text = scene.CreateObject("Text").AddComponent<Label>();
            checker = scene.CreateObject("Checker").AddComponent<DayChecker>(c =>
            {
                c.remainingTimeText = text;
                c.TimeServiceBase = "http://time.test/";
                c.UtcClock = device;
            });
        }

        using (var fixture = new SceneFixture(Build, WithService(platform)))
        {
            Assert.Equal(DayChecker.IdleHint, text!.Text);
            // The target is one day after the service's 10:00:00, not the device's 12:00:00, hence
            // 01/06/2024 10:00:00 in the preferences.
            checker!.SetTime();
            // Both clocks move by the same amount to keep their two-hour gap. With 1.5 seconds
            // gone, 23:59:58.5 is left and the label drops the fraction.
            device.Now += TimeSpan.FromSeconds(1.5);
            service += TimeSpan.FromSeconds(1.5);
            fixture.Headless.Step(3);
            Assert.Equal("Next day in: 23:59:58", text.Text);
            Assert.Equal("01/06/2024 10:00:00", platform.Preferences.GetString(DayChecker.TargetDateKey));
            Assert.Equal(1, platform.Preferences.GetInt(DayChecker.TimeStartNowKey));
        }

        // The service now stands 1.5 seconds past the stored target, so the next start finds the
        // countdown over and clears its running flag.
        device.Now += TimeSpan.FromDays(1);
        service += TimeSpan.FromDays(1);
        using (var fixture = new SceneFixture(Build, WithService(platform)))
        {
            fixture.Headless.Step(3);
            Assert.Equal(0, platform.Preferences.GetInt(DayChecker.TimeStartNowKey));
        }
        // No frame is stepped here: with the flag at 0 the hint must be in place as soon as the
        // scene has been built.
        using (new SceneFixture(Build, WithService(platform)))
            Assert.Equal(DayChecker.IdleHint, text!.Text);
    }

    private static SceneFixture Source(Func<string, HttpResult> answer, out TimeManger source, MemoryLogSink? lines = null)
    {
        var memory = InMemoryPlatform.Create();
        var platform = new HostPlatform
        {
            Preferences = memory.Preferences, SaveFile = memory.SaveFile, UrlOpener = memory.UrlOpener, Clipboard = memory.Clipboard,
            DeviceId = memory.DeviceId, Http = new Answering(answer),
        };
        TimeManger? made = null;
        var fixture = new SceneFixture(scene => made = scene.CreateObject("Time").AddComponent<TimeManger>(t => t.TimeServiceBase = "http://time.test/"), platform);
        // The sink can only be attached once the fixture has a host, after the scene is built. The
        // fetch is therefore started again so that its failure is logged where the test can see
        // it.
        if (lines is not null)
        {
            fixture.Host.Log.AddSink(lines);
            made!.StartRoutine(made.getMyTime());
        }
        fixture.Headless.Step(3);
        source = made!;
        return fixture;
    }

    private sealed class Answering(Func<string, HttpResult> answer) : IHttpTransport
    {
        /// <summary>
        /// Answers inside the call itself, so a request is complete before Get returns.
        /// </summary>
        public void Get(string url, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null) => onResult(answer(url));

        public void PostJson(string url, string json, Action<HttpResult> onResult, IReadOnlyDictionary<string, string>? headers = null) =>
            throw new NotSupportedException();
    }
}
