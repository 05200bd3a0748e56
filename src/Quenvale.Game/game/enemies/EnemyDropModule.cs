using System.Numerics;
using Quenvale.Game.Players;
using Quenvale.Host.Scenes;
using Quenvale.Host.UI;

namespace Quenvale.Game.Enemies;

/// <summary>
/// Pays money when its enemy dies, more the further the enemy had walked towards the player, and
/// sends a money icon flying on screen from the enemy to the money counter. The icon carries no
/// value: the money is added at the kill.
/// </summary>
/// <remarks>Every shipped enemy template pays the defaults: 10 per kill, twice that at the spawn end and four times at the player.</remarks>
public sealed class EnemyDropModule : Component
{
    /// <summary>Seconds the icon takes to grow in.</summary>
    public const float IconGrowSeconds = 0.15f;

    /// <summary>Seconds the icon takes to reach the counter's anchor.</summary>
    public const float IconFlySeconds = 0.4f;

    internal EnemyBase? _enemyBase;
    internal int _resourceToAdd = 10;
    internal int _onMaxDistanceMultiplyer = 2;
    internal SceneObject? _dropTemplate;

    /// <summary>Pays the kill's money at once (with the "+" pop-up), then launches the money icon.</summary>
    public void OnDead()
    {
        var amount = CalcToAdd();
        Player.Instance?.ResourcesManager?.AddMoney(amount);
        SpawnDrop();
    }

    /// <summary>The payout for the enemy's path position and the player's money multiplier.</summary>
    internal int CalcToAdd()
    {
        var p = _enemyBase?.ReturnPercent() ?? 0.0;
        var multiplier = Player.Instance?.ResourcesManager?.RefMoneyMultiplier ?? 1f;
        return Payout(p, multiplier, _resourceToAdd, _onMaxDistanceMultiplyer);
    }

    /// <summary>
    /// truncate((P + 1) × distance multiplier × (M × base money)): M × base money in 32-bit floats, the
    /// rest in 64-bit floats. P is the path position, 0 at the spawn end to 1 at the player.
    /// </summary>
    internal static int Payout(double percent, float multiplier, int resourceToAdd, int distanceMultiplier)
    {
        double perKill = multiplier * resourceToAdd;
        return (int)((percent + 1.0) * distanceMultiplier * perKill);
    }

    private void SpawnDrop()
    {
        var resources = Player.Instance?.ResourcesManager;
        var canvas = resources?.MainCanvas;
        var anchor = resources?.PointForDollar?.SceneObject.GetComponent<Widget>();
        var camera = Host.Render.MainCamera;
        if (_dropTemplate is null || canvas is null || anchor is null || camera is null) return;
        var screen = camera.WorldToScreenPoint(Transform.Position);
        // Behind the camera the projection means nothing; the money is paid all the same.
        if (!(screen.Z > 0f)) return;

        var icon = SceneObject.Instantiate(_dropTemplate, canvas.Transform);
        var widget = icon.GetComponent<Widget>() ?? icon.AddComponent<Widget>();
        widget.SetScreenPosition(new Vector2(screen.X, screen.Y));
        widget.SetParent(anchor, keepScreenPosition: true);
        var ownScale = icon.Transform.LocalScale;
        icon.Transform.LocalScale = Vector3.Zero;
        Host.Tweens.Scale(icon.Transform, ownScale, IconGrowSeconds);
        Host.Tweens.LocalMove(icon.Transform, Vector3.Zero, IconFlySeconds).OnComplete(static i => SceneObject.Destroy((SceneObject)i), icon);
    }
}
