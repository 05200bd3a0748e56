using System.Numerics;
using Quenvale.Game.Contracts;
using Quenvale.Host;
using Quenvale.Host.Rendering;
using Quenvale.Host.Routines;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Enemies;

/// <summary>
/// Makes an enemy's hit points readable without the number: the body takes a colour from a ramp by
/// the ratio of hit points to the level's cap and grows with them. A hit flashes the body grey,
/// punches it and knocks one or two blocks off that jump away and shrink; death greys and shrinks
/// the body, removes this module's object after 0.5 s and bursts coloured particles. The trail and
/// the outline come on 0.3 s after the enemy appears.
/// </summary>
/// <remarks>
/// <para>The module sits on the object that scales with the hit points; the body renderer is on a
/// child of it, so the hit punch and the hit-point scale never fight over one transform. A hit
/// finishes the previous hit's punch before punching again, so quick hits cannot leave the body
/// stuck at a punched size.</para>
/// <para>The flash recolours the body renderer's own copy of its ramp material, never the shared
/// ramp material that other enemies wear; the renderer writes every new copy into one material it
/// keeps. A block knocked off wears a copy of the body's look of its own and flashes with the hit,
/// so later hits do not recolour the blocks already lying about. Blocks and death particles go to the scene's
/// <see cref="StuffParentGameObjects.DroppableCubesParent"/> container, emptied at every level load.</para>
/// <para>Main thread only.</para>
/// </remarks>
public sealed class EnemyVisualModule : Component
{
    /// <summary>Most blocks one hit knocks off.</summary>
    public const int DropCubeMaxCount = 2;

    /// <summary>Seconds the trail and the outline stay off after the enemy appears.</summary>
    public const float ShowDelay = 0.3f;

    /// <summary>The colour of a hit flash and of the death grey-out.</summary>
    public static readonly Color FlashColor = new(0.5f, 0.5f, 0.5f, 1f);

    private static readonly WaitSeconds ShowWait = Wait.Seconds(ShowDelay);

    internal Outline? _outline;
    internal MeshRenderer? _meshRenderer;
    internal TrailRenderer? _trailRenderer;
    internal List<Material> _colorsPerNumber = new();
    internal List<ParticleSystem> _onDeadParticles = new();
    internal SceneObject? _blockToDrop;
    internal Color _defaultColor;
    internal Vector3 _maxScale;
    internal float _minScale = 0.55f;

    /// <summary>The trail, if the enemy has one.</summary>
    public TrailRenderer? EnemyTrailRenderer => _trailRenderer;

    /// <summary>
    /// The ramp index for <paramref name="value"/> hit points under a cap of <paramref name="max"/> with
    /// <paramref name="count"/> materials: truncate(value ÷ max × count) in 32-bit floats below the cap,
    /// the last material at or above it.
    /// </summary>
    public static int RampIndex(int value, int max, int count) =>
        value < max ? Math.Clamp((int)((float)value / max * count), 0, count - 1) : count - 1;

    /// <summary>The size factor for <paramref name="currentHp"/> under a cap of <paramref name="max"/>: the ratio, at least <paramref name="minScale"/>, at most 1.</summary>
    public static float ScaleFactor(int currentHp, int max, float minScale)
    {
        float m = max;
        var ratio = currentHp > m ? 1f : currentHp / m;
        return ratio <= minScale ? minScale : ratio;
    }

    /// <summary>Gives the body (and the trail) the ramp material for <paramref name="value"/> hit points.</summary>
    public void ChangeMaterial(int value)
    {
        var n = _colorsPerNumber.Count;
        if (n == 0 || _meshRenderer is null) return;
        var material = _colorsPerNumber[RampIndex(value, CapFor(value), n)];
        _meshRenderer.SharedMaterial = material;
        if (_trailRenderer is not null) _trailRenderer.SharedMaterial = material;
        _defaultColor = material.Color;
    }

    /// <summary>Grows or shrinks towards the size for <paramref name="currentHp"/> over 0.2 s.</summary>
    public void ScaleForNumber(int currentHp)
    {
        var factor = ScaleFactor(currentHp, CapFor(currentHp), _minScale);
        Host.Tweens.Kill(Transform);
        Host.Tweens.Scale(Transform, _maxScale * factor, 0.2f);
    }

    /// <summary>A hit landed: grey flash, punch, and one or two blocks knocked off.</summary>
    public void OnTakeDamage()
    {
        var flashed = false;
        if (_meshRenderer is not null && !_meshRenderer.IsDestroyed)
        {
            var body = _meshRenderer.Transform;
            Host.Tweens.Kill(body, complete: true);
            Host.Tweens.PunchScale(body, new Vector3(0.1f), 0.3f, 10, 1f);
            Flash(_meshRenderer.ReusedMaterial);
            flashed = true;
        }
        var count = Host.Random.Range(1, DropCubeMaxCount + 1);
        for (var i = 0; i < count; i++) DropBlock(flashed);
    }

    /// <summary>Death: trail off, grey-out and shrink over 0.5 s, this object gone 0.5 s later, death particles in the body's colour.</summary>
    public void OnDead()
    {
        if (_trailRenderer is not null) _trailRenderer.Emitting = false;
        var color = _defaultColor;
        if (_meshRenderer is not null && !_meshRenderer.IsDestroyed)
        {
            var material = _meshRenderer.ReusedMaterial;
            color = material.Color;
            Host.Tweens.Color(material, FlashColor, 0.5f);
        }
        Host.Tweens.Kill(Transform);
        Host.Tweens.Scale(Transform, 0.1f, 0.5f);
        Destroy(SceneObject, 0.5f);

        var container = StuffParentGameObjects.Instance?.DroppableCubesParent;
        foreach (var particles in _onDeadParticles)
        {
            if (SceneObject.IsNullOrDestroyed(particles)) continue;
            particles.Transform.SetParent(container);
            particles.StartColor = color;
            particles.Play();
        }
    }

    /// <inheritdoc />
    protected override void OnCreated()
    {
        _maxScale = 1.8f * Transform.LocalScale;
        if (_trailRenderer is not null) ShowLater(_trailRenderer);
        if (_outline is not null) ShowLater(_outline);
    }

    private static int CapFor(int value) => EnemySpawner.Instance?.ModifiedMaxHp ?? value;

    // A grey flash that fades back to the body's colour from before the hit, on a material of the
    // body's or of a block knocked off by the hit (which shows the same flash on a copy of its own).
    private void Flash(Material material)
    {
        Host.Tweens.Kill(material);
        Host.Tweens.Color(material, FlashColor, 0.3f).OnComplete(static f => ((FlashBack)f).Run(), FlashBack.Take(Host, material, _defaultColor));
    }

    private void DropBlock(bool bodyFlashed)
    {
        if (_blockToDrop is null || _meshRenderer is null) return;
        var origin = _meshRenderer.Transform.Position;
        var container = StuffParentGameObjects.Instance?.DroppableCubesParent;
        var block = SceneObject.Instantiate(_blockToDrop, origin, Quaternion.Identity, container, Host);
        block.Transform.LocalScale = Vector3.One;
        Host.Tweens.Scale(block.Transform, Vector3.Zero, 6f).OnComplete(static b => Destroy((SceneObject)b), block);
        var renderer = block.GetComponentInChildren<MeshRenderer>();
        if (renderer is not null)
        {
            // The block wears a copy of the body's look at the hit, flashing as the body does from now on.
            renderer.SharedMaterial = _meshRenderer.DrawnMaterial;
            if (renderer.SharedMaterial is not null)
            {
                var own = renderer.ReusedMaterial;
                if (bodyFlashed) Flash(own);
                else Host.Tweens.Kill(own);
            }
        }

        var random = Host.Random;
        var a = random.Range(3f, 6f);
        var sa = random.Range(0, 2);
        var b = random.Range(3f, 6f);
        var sb = random.Range(0, 2);
        if (sa == 0) a = -a;
        if (sb == 0) b = -b;
        var start = block.Transform.Position;
        Host.Tweens.Jump(block.Transform, new Vector3(origin.X + a, origin.Y - start.Y, origin.Z + b), 10f, 1, 0.6f);
    }

    /// <summary>
    /// Fills the store of fade-backs for <paramref name="count"/> flashes pending at once (the bodies
    /// and the blocks of the largest crowds a level brings), so a new high of them allocates nothing.
    /// </summary>
    public static void ReserveFlashBacks(GameHost host, int count) => host.Session.Get<FlashBacks>().Reserve(count);

    /// <summary>
    /// The fade back to the colour from before a hit at the end of the hit's flash: the material flashed
    /// and that colour. One per material with a flash pending, from the host's store: a material's next
    /// flash kills the pending one first and takes its fade-back again (a hit is many times a second);
    /// one that has run goes back to the store.
    /// </summary>
    private sealed class FlashBack
    {
        private GameHost? _host;
        private Material? _material;
        private Color _color;

        public static FlashBack Take(GameHost host, Material material, Color color)
        {
            var backs = host.Session.Get<FlashBacks>();
            if (!backs.Pending.TryGetValue(material, out var back))
            {
                back = backs.Free.TryPop(out var free) ? free : new FlashBack();
                backs.Pending[material] = back;
            }
            back._host = host;
            back._material = material;
            back._color = color;
            return back;
        }

        public void Run()
        {
            var host = _host!;
            var material = _material!;
            var backs = host.Session.Get<FlashBacks>();
            backs.Pending.Remove(material);
            backs.Free.Push(this);
            _host = null;
            _material = null;
            host.Tweens.Color(material, _color, 0.3f);
        }
    }

    // Pending ones looked up by material, never walked.
    private sealed class FlashBacks
    {
        public readonly Dictionary<Material, FlashBack> Pending = new(ReferenceEqualityComparer.Instance);
        public readonly Stack<FlashBack> Free = new();

        public void Reserve(int count)
        {
            Pending.EnsureCapacity(count);
            Free.EnsureCapacity(count);
            for (var n = Pending.Count + Free.Count; n < count; n++) Free.Push(new FlashBack());
        }
    }

    private void ShowLater(Component part)
    {
        part.Enabled = false;
        StartDelayedCall(ShowWait, static p =>
        {
            var shown = (Component)p;
            if (!shown.IsDestroyed) shown.Enabled = true;
        }, part);
    }
}
