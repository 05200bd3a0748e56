/*
 * Checks when a cash-out claim locks its button and what frees it again, on a virtual clock with a
 * stub time service. The TimeWorld constructor already loads the scene and runs three frames, so
 * the start-up time fetch is over before a test acts. A test then claims, moves time with Pass on
 * the same host or Restart on a new host over the same preferences, and calls Settle to let the
 * time check answer. A claim ends when its wait runs out or the UTC date changes, judged by the
 * service's time.
 */
using Quenvale.Game.Account.Time;

namespace Quenvale.Game.Tests.Account.Time;

public sealed class CashOutTimerTests
{
    private static readonly DateTimeOffset TenUtc = new(2024, 1, 5, 10, 0, 0, TimeSpan.Zero);

    [Fact]
    public void A_fresh_install_frees_the_button_at_once_without_asking_the_time()
    {
        using var world = new TimeWorld(TenUtc, (1, 0, 0));
        var before = world.Requests;

        Assert.True(world.Button.Interactable);
        Assert.Equal(TimeCashOutMnager.FreeText, world.Label.Text);
        // Only the time source's own fetch at start.
        Assert.Equal(1, before);
    }

    [Fact]
    public void A_claim_counts_down_on_a_full_bar_and_a_restart_later_the_same_day_resumes_from_the_true_remaining_time()
    {
        using var world = new TimeWorld(TenUtc, (1, 0, 0));
        world.Timer.rewardClicked();
        world.Settle();

        Assert.False(world.Button.Interactable);
        Assert.True(world.Timer.IsCountingDown);
        Assert.InRange(world.Bar.FillAmount, 0.99f, 1f);
        Assert.Equal("Come back in 01:00:00 to more Withdrawal", world.Label.Text);
        // The service answers 15:30 at +05:30, so the stored time of day is the UTC one.
        Assert.Equal("10:00:00", world.Preferences.GetString(world.Timer.DataName));
        // 5 January 2024 as month, day and year digits; as an integer, 01052024 loses its leading
        // zero.
        Assert.Equal(1052024, world.Preferences.GetInt(world.Timer.DataName_2));

        world.Restart(TimeSpan.FromMinutes(30));
        world.Settle();

        Assert.False(world.Button.Interactable);
        // 30 of the 60 minutes are left, so the bar resumes at about 0.5 instead of refilling.
        Assert.InRange(world.Bar.FillAmount, 0.49f, 0.51f);
        Assert.Equal("Come back in 00:30:00 to more Withdrawal", world.Label.Text);

        // One second more than the 30 minutes left.
        world.Pass(30 * 60 + 1);
        world.Settle();
        Assert.True(world.Button.Interactable);
        Assert.Equal(TimeCashOutMnager.FreeText, world.Label.Text);
    }

    [Fact]
    public void A_claim_before_utc_midnight_is_freed_by_the_date_change_even_with_a_longer_wait_and_the_zone_does_not_move_the_day()
    {
        // 23:30 UTC is already 05:00 the next morning in the service's zone (UTC+05:30): the claim day is the UTC one.
        using var world = new TimeWorld(new DateTimeOffset(2024, 1, 5, 23, 30, 0, TimeSpan.Zero), (23, 59, 59));
        world.Timer.rewardClicked();
        world.Settle();

        Assert.Equal(1052024, world.Preferences.GetInt(world.Timer.DataName_2));
        // Midnight is 30 minutes away, sooner than the 23:59:59 wait, so the label counts down to
        // midnight.
        Assert.Equal("Come back in 00:30:00 to more Withdrawal", world.Label.Text);

        // This reaches about 23:59, still the claim day; the next 61 seconds end just after
        // midnight.
        world.Pass(29 * 60);
        Assert.False(world.Button.Interactable);
        world.Pass(61);
        world.Settle();

        Assert.True(world.Button.Interactable);
        Assert.Equal(TimeCashOutMnager.FreeText, world.Label.Text);
    }

    [Fact]
    public void A_restart_after_the_utc_date_change_frees_the_button_and_one_across_the_new_year_too()
    {
        using var world = new TimeWorld(new DateTimeOffset(2023, 12, 31, 20, 0, 0, TimeSpan.Zero), (23, 59, 59));
        world.Timer.rewardClicked();
        world.Settle();
        Assert.False(world.Button.Interactable);

        // 20:00 plus four hours is 1 January, with most of the wait still left, so the date change
        // alone frees the button. In month-first digits the later day is the smaller number
        // (1012024 after 12312023).
        world.Restart(TimeSpan.FromHours(4));
        world.Settle();

        Assert.True(world.Button.Interactable);
    }

    [Fact]
    public void A_faster_game_clock_drains_the_bar_sooner_but_the_trusted_time_restarts_the_countdown()
    {
        using var world = new TimeWorld(TenUtc, (1, 0, 0));
        world.Timer.rewardClicked();
        world.Settle();

        world.Host.Clock.TimeScale = 4f;
        // 905 wall-clock seconds at scale 4 are 3620 game seconds, just past the 3600-second wait,
        // while the service has moved on by only 15:05.
        world.Pass(15 * 60 + 5);
        world.Host.Clock.TimeScale = 1f;
        world.Settle();

        // The bar ran out on the game clock after a quarter of the wait; the time check found 45 minutes left.
        Assert.False(world.Button.Interactable);
        Assert.True(world.Timer.IsCountingDown);
        // About 2695 of 3600 seconds are left, which is 0.75 of the bar.
        Assert.InRange(world.Bar.FillAmount, 0.7f, 0.76f);
        Assert.StartsWith("Come back in 00:44:", world.Label.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_trusted_time_the_button_stays_locked_until_a_later_start_gets_one()
    {
        using var world = new TimeWorld(TenUtc, (1, 0, 0));
        world.Timer.rewardClicked();
        world.Settle();
        world.ServiceUp = false;

        // The service is already down when the new scene makes its first fetch, so even a full day
        // later nothing confirms that the wait is over.
        world.Restart(TimeSpan.FromDays(1));
        world.Settle();
        Assert.False(world.Button.Interactable);
        Assert.Equal(TimeCashOutMnager.CheckingText, world.Label.Text);

        world.ServiceUp = true;
        // No time is added here; the day has already passed, and only the service's answer
        // differs.
        world.Restart();
        world.Settle();
        Assert.True(world.Button.Interactable);
    }

    /// <summary>
    /// The row with one day expects 01:02:03 from 1 d 2 h 3 min 4 s: the seconds are dropped.
    /// 23:59:59 is the last value before that switch.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "00:00:00")]
    [InlineData(0, 1, 0, 5, "01:00:05")]
    [InlineData(1, 2, 3, 4, "01:02:03")]
    [InlineData(0, 23, 59, 59, "23:59:59")]
    public void The_countdown_text_shows_hours_minutes_seconds_and_from_a_day_on_days_hours_minutes(int d, int h, int m, int s, string expected)
    {
        using var world = new TimeWorld(TenUtc, (1, 0, 0));
        Assert.Equal(expected, world.Timer.GetRemainingTime(new TimeSpan(d, h, m, s).TotalMilliseconds));
        // Read after the call above, because Timeformat is expected to show the text for the value
        // just passed in.
        Assert.Equal(expected, world.Timer.Timeformat);
    }
}
