/*
 * Plays scripted pointer drags on a screen 1000 pixels wide and checks where the player ends up.
 * The scripts are queued on the host's UI and played by stepping frames, so the step counts must
 * cover the scripted moves.
 */
using System.Numerics;
using Quenvale.Game.Players;
using Quenvale.Game.Tests.Support;
using static Quenvale.Game.Tests.Support.TestLevels;

namespace Quenvale.Game.Tests.Players;

public sealed class TouchPadTests
{
    /// <summary>
    /// With a field width of 5 a drag of 100 pixels moves 100 / 1000 * 5 * 1.4 = 0.7; 400 pixels
    /// would give 2.8 and is held at the band edge, 2.5.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.7f)]
    [InlineData(-100f, -0.7f)]
    [InlineData(0f, 0f)]
    [InlineData(400f, 2.5f)]
    [InlineData(-900f, -2.5f)]
    public void A_drag_moves_the_player_by_its_horizontal_offset_within_the_band(float dragPixels, float expectedX)
    {
        using var world = new GameWorld(Levels(Straight([Plain(1)], spawnDelay: 500f)));
        world.Host.Ui.SetScreenSize(1000, 960);
        var pad = world.Host.Scenes.ActiveScene.Find("TouchPad")!.GetComponent<TouchPad>()!;
        pad._fieldWidth = 5f;
        world.StartLevel();
        world.Headless.RunSeconds(1);

        world.Host.Ui.Script.Press(new Vector2(500, 700)).MoveTo(new Vector2(500 + dragPixels, 300), steps: 4);
        world.Headless.Step(6);

        Assert.Equal(expectedX, world.Player.Transform.Position.X, 4);
        Assert.Equal(0f, world.Player.Transform.Position.Z, 4);
    }

    [Fact]
    public void Dragging_back_from_the_edge_moves_at_once_because_the_position_is_taken_from_the_press()
    {
        using var world = new GameWorld(Levels(Straight([Plain(1)], spawnDelay: 500f)));
        world.Host.Ui.SetScreenSize(1000, 960);
        world.StartLevel();
        world.Headless.RunSeconds(1);
        var pad = world.Host.Scenes.ActiveScene.Find("TouchPad")!.GetComponent<TouchPad>()!;
        var perPixel = pad._fieldWidth / 1000f * 1.4f;

        world.Host.Ui.Script.Press(new Vector2(500, 700)).MoveTo(new Vector2(1000, 700)).MoveTo(new Vector2(480, 700)).Release();
        world.Headless.Step(2);
        Assert.Equal(pad._fieldWidth / 2f, world.Player.Transform.Position.X, 4);
        world.Headless.Step(3);

        // The pointer ends 20 pixels left of the press at 500, and only that counts; moving back
        // 520 pixels from the clamped edge would land much further left.
        Assert.Equal(-20 * perPixel, world.Player.Transform.Position.X, 4);
    }
}
