using System.Numerics;
using Quenvale.Game.Scenes;
using Quenvale.Game.UI;
using Quenvale.Host.Scenes;

namespace Quenvale.Bench.Render;

/// <summary>
/// Plays the game's own short effects (its muzzle-flash, hit-flash and spark emitters) in a stress
/// frame as a busy run plays them: a muzzle flash per volley at the gun, a hit flash on an enemy every
/// frame, and sparks wherever a missile bounces off a wall (<see cref="Flyer"/> reports the bounces).
/// </summary>
internal sealed class GameEffects : Component
{
    /// <summary>Frames between two volleys: a gun at a high attack rate fires some ten times a second.</summary>
    public const int FramesPerVolley = 6;

    private Transform? _muzzle;
    private Vector3[] _enemies = [];
    private int _frame;

    /// <summary>Adds the game's effect emitters to <paramref name="scene"/>, driven at a muzzle at <paramref name="muzzle"/> and hits on <paramref name="enemies"/>.</summary>
    public static void Add(Scene scene, Vector3 muzzle, Vector3[] enemies)
    {
        EffectsBuilder.Build(scene);
        var gun = scene.CreateObject("Muzzle");
        gun.Transform.Position = muzzle;
        gun.AddComponent<GameEffects>(g => { g._muzzle = gun.Transform; g._enemies = enemies; });
    }

    protected override void OnFrame()
    {
        var effects = ImpactEffects.Instance;
        if (effects is null) return;
        if (_frame % FramesPerVolley == 0) effects.MuzzleFlash(_muzzle);
        if (_enemies.Length > 0)
        {
            effects.HitFlash(_enemies[_frame % _enemies.Length]);
            effects.DamageNumber(_enemies[_frame % _enemies.Length], 7);
        }
        _frame++;
    }
}
