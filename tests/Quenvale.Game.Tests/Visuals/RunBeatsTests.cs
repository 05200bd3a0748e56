/*
 * Checks the timed moments of a run: the money counter, the win tally with its held cards, the
 * slow motion of a loss, and the camera shake and hit stops of kills. Most tests come in two
 * forms, because VisualEffects.Enabled decides whether a moment is played out or its end result
 * shows at once. The flag is set after the world is created and before the moment is triggered.
 * Three clocks matter: the game clock, which slow motion stretches, world.Now, and the picture
 * holds that the window takes from Render.
 */
using Quenvale.Game.Contracts;
using Quenvale.Game.Run;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.UI;
using static Quenvale.Game.Tests.Support.TestLevels;

namespace Quenvale.Game.Tests.Visuals;

public sealed class RunBeatsTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_money_figure_runs_up_to_a_new_amount_and_with_the_effects_off_jumps(bool effects)
    {
        using var world = new GameWorld();
        VisualEffects.Enabled = effects;
        var resources = world.Player.ResourcesManager!;
        var counter = resources.Counter!;
        var before = resources.MoneyCount;

        resources.MoneyCount = before + 500;
        world.Headless.Step();

        if (effects)
        {
            // One frame after the change the figure has to be strictly between the old and the new
            // amount, which rules out both a jump and a late start.
            Assert.InRange(counter.Shown, before + 1, before + 499);
            world.Headless.RunSeconds(MoneyCounter.CountSeconds + 0.05);
        }
        Assert.Equal(before + 500, counter.Shown);
        Assert.Equal((before + 500).ToString(System.Globalization.CultureInfo.InvariantCulture), resources._moneyCountText!.Text);
    }

    [Fact]
    public void A_win_bursts_confetti_and_tallies_the_runs_earnings_into_the_counter_before_the_cards_take_a_tap()
    {
        using var world = new GameWorld(Levels(Straight([Plain(3, hp: 1)], spawnDelay: 0.3f)));
        var resources = world.Player.ResourcesManager!;
        // Enough money for a card, so a card that refuses the tap can only be held by the tally
        // and not be too expensive.
        resources.MoneyCount = 100_000;
        world.StartLevel();
        world.RunUntil(() => world.Screen.IsOpen, 60, "the win");
        Assert.Equal(OpenReason.Win, world.Screen.LastReason);

        var money = resources.MoneyCount;
        var earned = resources.RunEarned;
        Assert.True(earned > 0, "The run earned nothing to tally.");
        // The counter still lacks some of the earnings when the screen opens. With 100 earned, it
        // may show from money - 100 up to money - 1.
        Assert.InRange(resources.Counter!.Shown, money - earned, money - 1);
        Assert.Contains(ImpactEffects.Instance!._confetti, c => c.ParticleCount > 0);
        var card = world.Screen._buttons[0];
        Assert.False(card.ButtonToClick!.Interactable, "A card takes a tap during the tally.");
        var level = card.LevelText!.Text;
        // The tap goes through the real interface at the card's centre, so it tests that a held
        // card ignores input and not just that its flag is off.
        world.Host.Ui.Script.Tap(card.ButtonToClick.Widget.ScreenRect.Center);
        world.Headless.Step(3);
        Assert.Equal(level, card.LevelText.Text);
        Assert.False(card._notEnough!.ActiveSelf, "A held card says \"NOT ENOUGH\" though the money covers it.");

        world.Headless.RunSeconds(RunBeats.TallySeconds + 0.1);
        Assert.Equal(money, resources.Counter.Shown);
        Assert.True(card.ButtonToClick.Interactable, "The cards stay held after the tally.");
    }

    [Fact]
    public void With_the_effects_off_a_win_shows_the_money_and_the_cards_at_once_without_confetti()
    {
        using var world = new GameWorld(Levels(Straight([Plain(3, hp: 1)], spawnDelay: 0.3f)));
        VisualEffects.Enabled = false;
        var resources = world.Player.ResourcesManager!;
        resources.MoneyCount = 100_000;
        world.StartLevel();
        world.RunUntil(() => world.Screen.IsOpen, 60, "the win");

        // No time runs after the screen opens, so the full amount and the usable card must be
        // there already.
        Assert.Equal(resources.MoneyCount, resources.Counter!.Shown);
        Assert.True(world.Screen._buttons[0].ButtonToClick!.Interactable);
        Assert.All(ImpactEffects.Instance!._confetti, c => Assert.Equal(0, c.ParticleCount));
    }

    [Fact]
    public void A_loss_plays_half_a_second_of_slow_motion_before_the_screen_and_a_pause_in_it_holds_the_rest()
    {
        using var world = new GameWorld();
        world.StartLevel();
        world.Headless.RunSeconds(1);
        var clock = world.Host.Clock;

        FinishAction.Instance!.ActivateLose();
        Assert.False(world.Screen.IsOpen);
        // Firing is stopped by the pause state from the moment of the loss, although the clock
        // still runs slowly and the screen is not open yet.
        Assert.True(Pause.IsPaused, "The lost run's firing is not stopped at the loss.");
        var game = clock.Time;
        world.Headless.RunSeconds(0.2);
        // The game clock advances by the slowed share of the 0.2 s that were run.
        Assert.Equal(0.2 * RunBeats.LossSlowMotion, clock.Time - game, 2);

        var pause = world.Host.Scenes.ActiveScene.Find("PauseCanvas")!.GetComponent<PauseMenu>()!;
        pause.PauseRun();
        // A whole second under the pause is longer than what is left of the slow motion, so the
        // screen would open here if the wait did not stop.
        world.Headless.RunSeconds(1);
        Assert.False(world.Screen.IsOpen, "The screen came up under the pause.");
        pause.Resume();

        var resumed = world.Now;
        world.RunUntil(() => world.Screen.IsOpen, 2, "the lose screen");
        // 0.2 s were used up before the pause, so just the remainder may follow it. Starting over
        // would take the full LossSeconds.
        Assert.Equal(RunBeats.LossSeconds - 0.2, world.Now - resumed, 1);
        Assert.Equal(OpenReason.Loose, world.Screen.LastReason);
        // Both factors must be back at 1, or the game after the lose screen would run slowly or
        // stand still.
        Assert.Equal(1f, clock.SlowMotion);
        Assert.Equal(1f, clock.TimeScale);
    }

    [Fact]
    public void With_the_effects_off_a_loss_opens_the_screen_at_once_at_full_speed()
    {
        using var world = new GameWorld();
        VisualEffects.Enabled = false;
        world.StartLevel();

        FinishAction.Instance!.ActivateLose();

        Assert.True(world.Screen.IsOpen);
        Assert.Equal(1f, world.Host.Clock.SlowMotion);
    }

    [Fact]
    public void Leaving_the_scene_during_the_slow_motion_gives_the_clock_its_full_speed_back()
    {
        using var world = new GameWorld();
        world.StartLevel();
        FinishAction.Instance!.ActivateLose();

        // The scene is left before the wait for the lose screen is over, so the speed has to be
        // restored by the leaving itself.
        world.Host.Scenes.LoadScene(Scenes.QuenvaleScenes.Game);
        world.Headless.Step(2);

        Assert.Equal(1f, world.Host.Clock.SlowMotion);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Kills_shake_the_view_and_ask_the_window_for_brief_spaced_hit_stops_only_with_the_effects_on(bool effects)
    {
        using var world = new GameWorld(Levels(Straight([Plain(8, hp: 1)], spawnDelay: 0.15f)));
        VisualEffects.Enabled = effects;
        var render = world.Host.Render;
        world.StartLevel();
        var holds = 0;
        var shaken = false;
        for (var frame = 0; frame < 60 * 20 && !world.Screen.IsOpen; frame++)
        {
            // Taken before the step, so that a rise afterwards marks this frame as one with a
            // kill.
            var killed = world.Spawner.KilledTotal;
            world.Headless.Step();
            // The test stands in for the window, which takes the asked hold every frame.
            if (render.TakeFrameHold() is var hold and > 0f)
            {
                // Taking a hold also clears it, so a request is counted once.
                Assert.Equal(ImpactEffects.HitStopSeconds, hold);
                holds++;
            }
            // The shake is a tween on the live camera, looked for in the kill's own frame, before
            // it can run out.
            if (world.Spawner.KilledTotal > killed && render.Director.LiveCamera is { } camera) shaken |= world.Host.Tweens.IsTweening(camera.Transform);
        }

        // Makes sure there were kills; without them the expectations for the effects being off
        // would hold for no reason.
        Assert.True(world.Spawner.KilledTotal > 1);
        Assert.Equal(effects, shaken);
        Assert.Equal(effects, holds > 0);
    }

    [Fact]
    public void Kills_in_quick_succession_hold_the_picture_once_per_spacing()
    {
        using var world = new GameWorld();
        var render = world.Host.Render;
        var effects = ImpactEffects.Instance!;

        effects.Kill();
        Assert.Equal(ImpactEffects.HitStopSeconds, render.TakeFrameHold());
        world.Headless.RunSeconds(ImpactEffects.HitStopSpacing * 0.5);
        effects.Kill();
        Assert.Equal(0f, render.TakeFrameHold());
        // 0.5 + 0.6 = 1.1 spacings after the first kill, but just 0.6 after the refused one. A
        // hold here shows that a refused kill does not start the spacing again.
        world.Headless.RunSeconds(ImpactEffects.HitStopSpacing * 0.6);
        effects.Kill();
        Assert.Equal(ImpactEffects.HitStopSeconds, render.TakeFrameHold());
    }
}
