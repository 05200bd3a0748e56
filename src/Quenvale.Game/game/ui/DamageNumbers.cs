using System.Numerics;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.UI;

/// <summary>
/// Floating damage numbers: each hit shows the damage dealt just above the enemy, rising and fading
/// over <see cref="Lifetime"/> seconds of wall-clock time. The labels are made once and taken in turn
/// (the oldest one is reused when a wave's hits outrun them), so a hit allocates nothing; nothing here
/// touches the run's rules, and no number shows while <see cref="VisualEffects.Enabled"/> is off.
/// </summary>
public sealed class DamageNumbers : Component
{
    /// <summary>Wall-clock seconds a number stays up.</summary>
    public const float Lifetime = 0.6f;

    /// <summary>World units a number rises over its lifetime.</summary>
    public const float Rise = 1.2f;

    /// <summary>Height above the hit enemy's centre where a number appears (below the hit points over its head).</summary>
    public const float StartHeight = 1.6f;

    private static readonly Color Tint = Color.FromHex("#FFD54F");

    internal WorldLabel[] _labels = [];
    private double[] _shownAt = [];
    private Vector3[] _origins = [];
    private int _next;

    /// <summary>Labels still rising (for tests and the frame's work).</summary>
    public int Showing { get; private set; }

    // The labels are built disabled; each is enabled while its number rises.
    /// <inheritdoc />
    protected override void OnCreated()
    {
        _shownAt = new double[_labels.Length];
        _origins = new Vector3[_labels.Length];
    }

    /// <summary>Shows <paramref name="damage"/> rising from just above <paramref name="enemy"/>.</summary>
    public void Show(Vector3 enemy, int damage)
    {
        if (!VisualEffects.Enabled || _labels.Length == 0 || damage <= 0) return;
        var i = _next;
        _next = (_next + 1) % _labels.Length;
        var label = _labels[i];
        if (!label.Enabled) Showing++;
        _origins[i] = enemy + new Vector3(0, StartHeight, 0);
        _shownAt[i] = Host.Clock.UnscaledTime;
        label.SetNumber(damage);
        label.Color = Tint;
        label.Transform.Position = _origins[i];
        label.Enabled = true;
    }

    /// <inheritdoc />
    protected override void OnFrame()
    {
        if (Showing == 0) return;
        var now = Host.Clock.UnscaledTime;
        for (var i = 0; i < _labels.Length; i++)
        {
            var label = _labels[i];
            if (!label.Enabled) continue;
            var t = (float)((now - _shownAt[i]) / Lifetime);
            if (t >= 1f || !VisualEffects.Enabled)
            {
                label.Enabled = false;
                Showing--;
                continue;
            }
            label.Transform.Position = _origins[i] + new Vector3(0, Rise * t, 0);
            label.Color = Tint with { A = 1f - t * t };
        }
    }
}
