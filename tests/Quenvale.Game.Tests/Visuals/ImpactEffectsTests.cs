/*
 * Plays real levels headlessly to check the flashes, sparks and damage numbers of ImpactEffects,
 * and that they have no influence on the game. The first two tests wait for an effect to appear,
 * then force a loss through FinishAction and watch it fade. The third runs PlayFor twice with the
 * same seed, with the effects on and off, and compares the results.
 */
using Quenvale.Game.Contracts;
using Quenvale.Game.Run;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.UI;

namespace Quenvale.Game.Tests.Visuals;

public sealed class ImpactEffectsTests
{
    [Fact]
    public void A_played_level_shows_muzzle_flashes_wall_sparks_and_hit_flashes_and_a_loss_flashes_red()
    {
        using var world = new GameWorld();
        // The instance is taken after the world is created, and it is this world's effects that
        // the test then watches.
        var effects = ImpactEffects.Instance!;
        world.StartLevel();

        world.RunUntil(() => effects._muzzle!.ParticleCount > 0, 10, "a muzzle flash");
        world.RunUntil(() => effects._sparks!.ParticleCount > 0, 30, "sparks at a wall bounce");
        world.RunUntil(() => effects._hits!.ParticleCount > 0, 30, "a hit's flash");
        FinishAction.Instance!.ActivateLose();
        Assert.True(effects._lossFlash!.Color.A > 0.3f, "The loss does not flash.");
        world.Headless.RunSeconds(ImpactEffects.LossFlashSeconds + 0.1);
        Assert.True(effects._lossFlash.Color.A < 0.01f, "The loss's flash does not fade.");
    }

    [Fact]
    public void A_hit_floats_its_damage_up_from_the_enemy_fading_and_the_numbers_go_once_hits_stop()
    {
        using var world = new GameWorld();
        var numbers = ImpactEffects.Instance!._damageNumbers!;
        world.StartLevel();

        world.RunUntil(() => numbers.Showing > 0, 30, "a hit's damage number");
        // The labels are kept in a list and switched on and off, so a number in use is found by
        // its Enabled flag.
        var label = numbers._labels.First(l => l.Enabled);
        Assert.Equal(world.Shooting.RefCurrentDamage.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        var (start, tint) = (label.Transform.Position, label.Color);
        world.Headless.RunSeconds(DamageNumbers.Lifetime / 2);
        Assert.True(label.Transform.Position.Y > start.Y + 0.1f, "The number does not rise.");
        Assert.True(label.Color.A < tint.A, "The number does not fade.");

        // The loss ends the hits, so no new number can appear while the last ones run out.
        FinishAction.Instance!.ActivateLose();
        world.Headless.RunSeconds(DamageNumbers.Lifetime + 0.2);
        Assert.Equal(0, numbers.Showing);
        Assert.DoesNotContain(numbers._labels, l => l.Enabled);
    }

    [Fact]
    public void With_the_effects_switched_off_none_plays_and_the_run_plays_exactly_as_with_them()
    {
        var on = PlayFor(effects: true, out var shownOn);
        var off = PlayFor(effects: false, out var shownOff);

        Assert.True(shownOn > 0);
        Assert.Equal(0, shownOff);
        // Record-like equality of the tuple compares all six figures, so a single extra shot or
        // coin fails the test.
        Assert.Equal(on, off);
    }

    /// <summary>Plays the first level for a while; returns what the run did and how many effect particles were ever alive.</summary>
    private static (int Volleys, int Missiles, int Spawned, int Killed, int Money, int Score) PlayFor(bool effects, out int shown)
    {
        // The fixed seed makes the two runs comparable; without it they could differ by chance.
        using var world = new GameWorld(seed: 11);
        VisualEffects.Enabled = effects;
        var fx = ImpactEffects.Instance!;
        world.StartLevel();
        shown = 0;
        for (var frame = 0; frame < 60 * 20; frame++)
        {
            world.Headless.Step();
            // Added up frame by frame, so a particle alive for 10 frames counts 10 times. The test
            // relies only on the sum being zero or above zero.
            shown += fx._muzzle!.ParticleCount + fx._sparks!.ParticleCount + fx._hits!.ParticleCount + fx._damageNumbers!.Showing;
        }
        FinishAction.Instance!.ActivateLose();
        if (fx._lossFlash!.Color.A > 0f) shown++;
        var shooting = world.Shooting;
        return (shooting.VolleysFired, shooting.MissilesFired, world.Spawner.SpawnedTotal, world.Spawner.KilledTotal, world.Player.ResourcesManager!.MoneyCount, RunScore.Current);
    }
}
