using System.Collections;
using System.Numerics;
using Quenvale.Host.Rendering;
using Quenvale.Host.Routines;
using Quenvale.Host.Scene;

namespace Quenvale.Game.Enemies;

/// <summary>
/// Makes an enemy's hit points readable without the number: the body takes a colour from a ramp by
/// the ratio of hit points to the level's cap and grows with them; at death it shrinks away. The
/// trail and the outline come on 0.3 s after the enemy appears.
/// </summary>
public sealed class EnemyVisualModule : Component
{
    /// <summary>Most blocks one hit knocks off.</summary>
    public const int DropCubeMaxCount = 2;

    internal Outline? _outline;
    internal MeshRenderer? _meshRenderer;
    internal TrailRenderer? _trailRenderer;
    internal List<Material> _colorsPerNumber = new();
    internal Color _defaultColor;
    internal Vector3 _maxScale;
    internal float _minScale = 0.55f;

    /// <summary>The trail, if the enemy has one.</summary>
    public TrailRenderer? EnemyTrailRenderer => _trailRenderer;

    /// <summary>Picks the ramp material for <paramref name="value"/> hit points.</summary>
    public void ChangeMaterial(int value)
    {
        var n = _colorsPerNumber.Count;
        if (n == 0 || _meshRenderer is null) return;
        var max = EnemySpawner.Instance?.ModifiedMaxHp ?? value;
        var index = value < max ? (int)((float)value / max * n) : n - 1;
        index = Math.Clamp(index, 0, n - 1);
        _meshRenderer.SharedMaterial = _colorsPerNumber[index];
        if (_trailRenderer is not null) _trailRenderer.SharedMaterial = _colorsPerNumber[index];
        _defaultColor = _colorsPerNumber[index].Color;
    }

    /// <summary>Grows or shrinks the body towards the size for <paramref name="currentHp"/> over 0.2 s.</summary>
    public void ScaleForNumber(int currentHp)
    {
        float max = EnemySpawner.Instance?.ModifiedMaxHp ?? currentHp;
        var ratio = currentHp > max ? 1f : currentHp / max;
        var factor = ratio <= _minScale ? _minScale : ratio;
        Host.Tweens.Kill(Transform);
        Host.Tweens.Scale(Transform, _maxScale * factor, 0.2f);
    }

    /// <summary>A hit landed. The hit flash and the knocked-off blocks belong to the enemy visuals still to come.</summary>
    public void OnTakeDamage()
    {
    }

    /// <summary>Death: trail off, shrink to a tenth over 0.5 s, and this module's object is destroyed 0.5 s later.</summary>
    public void OnDead()
    {
        if (_trailRenderer is not null) _trailRenderer.Emitting = false;
        Host.Tweens.Kill(Transform);
        Host.Tweens.Scale(Transform, 0.1f, 0.5f);
        Destroy(SceneObject, 0.5f);
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _maxScale = 1.8f * Transform.LocalScale;
        if (_trailRenderer is not null) StartRoutine(ShowLater(_trailRenderer));
        if (_outline is not null) StartRoutine(ShowLater(_outline));
    }

    private static IEnumerator ShowLater(Component part)
    {
        part.Enabled = false;
        yield return Wait.Seconds(0.3f);
        if (!part.IsDestroyed) part.Enabled = true;
    }
}
