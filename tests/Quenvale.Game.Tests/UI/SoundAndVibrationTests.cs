/*
 * Checks what the player hears and feels: the clips and pitches of effects, the loss sound and
 * pulse, and the camera shake used as a haptic. Each test builds a game world, then swaps a
 * recording or counting double into the audio output or the static vibration manager, and reads it
 * after triggering the event. The doubles must be in place before the event, since they count from
 * that point.
 */
using Quenvale.Game.Run;
using Quenvale.Game.Tests.Support;
using Quenvale.Game.UI;
using Quenvale.Host.Audio;
using Quenvale.Services.Haptics;
using static Quenvale.Game.Tests.Support.TestLevels;

namespace Quenvale.Game.Tests.UI;

public sealed class SoundAndVibrationTests
{
    [Fact]
    public void Effects_play_a_random_clip_of_their_list_at_a_pitch_in_their_range()
    {
        // The long spawn delay keeps enemies out of the way, so the exact count of 60 shots below
        // comes from the loop.
        using var world = new GameWorld(Levels(Straight([Plain(1)], spawnDelay: 500f)));
        var output = new RecordingAudioOutput();
        world.Host.Audio.Output = output;
        var sound = SoundManager.Instance!;

        for (var i = 0; i < 60; i++)
        {
            sound.PlayShot();
            sound.PlayHit();
        }

        var shots = output.Played.Where(p => p.Playback.Clip.Name.StartsWith("shot", StringComparison.Ordinal)).Select(p => p.Playback).ToList();
        var hits = output.Played.Where(p => p.Playback.Clip.Name.StartsWith("hit", StringComparison.Ordinal)).Select(p => p.Playback).ToList();
        Assert.Equal(60, shots.Count);
        Assert.All(shots, s => Assert.InRange(s.Pitch, 0.9f, 1.1f));
        Assert.All(hits, h => Assert.InRange(h.Pitch, 0.8f, 1.2f));
        // With three clips picked evenly, the chance that 60 draws miss one is below one in a
        // billion.
        Assert.Equal(["shot-1", "shot-2", "shot-3"], shots.Select(s => s.Clip.Name).Distinct().Order());
    }

    [Fact]
    public void A_loss_plays_the_loss_sound_and_vibrates_only_while_vibration_is_on()
    {
        using var world = new GameWorld(Levels(Straight([Plain(1)], spawnDelay: 500f)));
        var output = new RecordingAudioOutput();
        world.Host.Audio.Output = output;
        var haptics = new NoHaptics();
        VibrationManager.Haptics = haptics;
        world.StartLevel();

        VibrationManager.IsHapticEnabled = false;
        FinishAction.Instance!.ActivateLose();
        Assert.Equal(0, haptics.Pulses);
        Assert.Contains(output.Played, p => p.Playback.Clip.Name == "lose");

        VibrationManager.IsHapticEnabled = true;
        world.Actions.OnRestartClicked();
        world.Headless.RunSeconds(1);
        FinishAction.Instance!.ActivateLose();
        // The counter is not reset between the losses, so a total of 1 means the muted loss added
        // nothing and this one added a single pulse.
        Assert.Equal(1, haptics.Pulses);
    }

    [Fact]
    public void On_a_desktop_a_pulse_shakes_the_view_and_leaves_it_where_it_was()
    {
        using var world = new GameWorld(Levels(Straight([Plain(1)], spawnDelay: 500f)));
        var haptics = new CameraShakeHaptics(world.Host);
        var camera = world.Host.Render.Director.LiveCamera!.Transform;
        var rest = camera.LocalPosition;

        haptics.Vibrate();
        world.Headless.Step(3);
        Assert.NotEqual(rest, camera.LocalPosition);
        world.Headless.RunSeconds(CameraShakeHaptics.ShakeSeconds + 0.05);

        Assert.Equal(rest, camera.LocalPosition);
    }
}
