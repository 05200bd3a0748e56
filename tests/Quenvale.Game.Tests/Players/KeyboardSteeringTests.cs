/*
 * Runs a full game world to check steering by the held axis of the host's UI: the player moves at
 * the pad's keyboard speed, stops at the edge of the field band and stands still while paused. The
 * second test follows the aiming hint over two worlds that share one platform, whose stored
 * preferences stand for the install.
 */
using Quenvale.Game.Players;
using Quenvale.Game.Contracts;
using Quenvale.Game.Run;
using Quenvale.Game.Tests.Support;
using Quenvale.Host.Platform;

namespace Quenvale.Game.Tests.Players;

public sealed class KeyboardSteeringTests
{
    [Fact]
    public void Held_steering_keys_move_the_player_at_the_drag_speed_up_to_the_band_edge_and_not_while_paused()
    {
        using var world = new GameWorld();
        world.StartLevel();
        var pad = world.Host.Scenes.ActiveScene.Find("TouchPad")!.GetComponent<TouchPad>()!;
        var player = world.Player.Transform;
        var startX = player.Position.X;

        world.Host.Ui.SteeringAxis = -1f;
        world.Headless.RunSeconds(0.2);
        Assert.Equal(startX - pad.KeyboardSpeed * 0.2f, player.Position.X, 0.05f);

        world.Host.Ui.SteeringAxis = 1f;
        world.Headless.RunSeconds(3);
        // Three seconds are more than enough to cross the band, so the player rests on its edge,
        // half the field width from the default position.
        Assert.Equal(pad._playerDefaultPosition.X + pad._fieldWidth / 2, player.Position.X, 0.001f);

        // The axis points away from the edge, so a player that stays put is held by the pause and
        // not by the clamp.
        world.Host.Ui.SteeringAxis = -1f;
        Pause.IsPaused = true;
        world.Headless.RunSeconds(0.5);
        Assert.Equal(pad._playerDefaultPosition.X + pad._fieldWidth / 2, player.Position.X, 0.001f);
    }

    [Fact]
    public void The_first_level_shows_the_aiming_hint_once_per_install_until_the_player_moves()
    {
        var platform = InMemoryPlatform.Create();
        using (var world = new GameWorld(platform: platform))
        {
            var hint = world.Host.Scenes.ActiveScene.Find("Aim Hint")!;
            Assert.False(hint.ActiveSelf);
            world.StartLevel();
            world.Headless.Step();
            Assert.True(hint.ActiveSelf);
            world.Headless.RunSeconds(1);
            world.Host.Ui.SteeringAxis = 1f;
            world.Headless.Step();
            Assert.False(hint.ActiveSelf);
            Assert.Equal(1, platform.Preferences.GetInt(AimHint.ShownKey));
        }

        // The first world has been disposed, so only the preference written to the shared platform
        // can keep the hint hidden here.
        using var again = new GameWorld(platform: platform);
        again.StartLevel();
        again.Headless.RunSeconds(1);
        Assert.False(again.Host.Scenes.ActiveScene.Find("Aim Hint")!.ActiveSelf);
    }
}
