using System.Numerics;
using Quenvale.Game.Enemies;
using Quenvale.Game.Players;
using Quenvale.Host;

namespace Quenvale.Game.Simulation;

/// <summary>
/// A simple player for simulations: it keeps a finger on the touch pad and drags the player under
/// the live enemy nearest to it (the one furthest along the path), through the host's pointer
/// routing as a real finger would.
/// </summary>
internal sealed class AimingBot(GameHost host, TouchPad pad)
{
    private Vector2 _press;
    private bool _pressed;
    private float _playerAtPress;

    /// <summary>Pixels of pointer movement per frame, at most (a quick but human finger).</summary>
    public const float MaxPixelsPerFrame = 40f;

    /// <summary>Queues this frame's pointer step: a press if the finger is up, else a move towards the target.</summary>
    public void Act()
    {
        var script = host.Ui.Script;
        if (!script.IsIdle || Player.Instance is not { } player) return;
        if (_pressed && !pad.IsHeld)
        {
            // The press landed on something above the pad (a screen still fading out): lift and try again.
            script.Release();
            _pressed = false;
            return;
        }
        if (!_pressed)
        {
            _press = new Vector2(host.Ui.ScreenWidth * 0.5f, host.Ui.ScreenHeight * 0.75f);
            _playerAtPress = player.Transform.Position.X;
            script.Press(_press);
            _pressed = true;
            _pointer = _press;
            return;
        }
        var target = Target();
        if (target is not { } x || pad.PlayerMovePerPixel <= 0f) return;
        var wantedPixel = _press.X + (x - _playerAtPress) / pad.PlayerMovePerPixel;
        wantedPixel = Math.Clamp(wantedPixel, 0f, host.Ui.ScreenWidth - 1f);
        var step = Math.Clamp(wantedPixel - _pointer.X, -MaxPixelsPerFrame, MaxPixelsPerFrame);
        if (MathF.Abs(step) < 0.5f) return;
        _pointer = new Vector2(_pointer.X + step, _pointer.Y);
        script.MoveTo(_pointer);
    }

    private Vector2 _pointer;

    private static float? Target()
    {
        var enemies = EnemySpawner.Instance?.CreatedEnemies;
        if (enemies is null) return null;
        EnemyBase? nearest = null;
        var furthest = -1.0;
        foreach (var enemy in enemies)
        {
            if (enemy.IsDestroyed || enemy.IsDead) continue;
            var percent = enemy.SplineFollower?.Percent ?? 0.0;
            if (percent > furthest)
            {
                furthest = percent;
                nearest = enemy;
            }
        }
        if (nearest?.SplineFollower is not { Path: { } path } follower) return nearest?.Transform.Position.X;
        // Lead the target: aim where it will be when a missile fired now reaches it.
        var player = Player.Instance!.Transform.Position;
        var flight = MathF.Max(0f, nearest.Transform.Position.Z - player.Z) / MissileSpeed;
        var ahead = path.Travel(follower.Percent, follower.FollowSpeed * flight);
        return path.EvaluatePosition(ahead).X + follower.OffsetAt(ahead).X;
    }

    /// <summary>World units per second of a freshly fired missile (its launch impulse on a unit mass).</summary>
    private const float MissileSpeed = 80f;
}
