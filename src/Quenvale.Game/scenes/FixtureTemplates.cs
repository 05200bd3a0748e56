using System.Numerics;
using Quenvale.Game.Content;
using Quenvale.Game.Contracts;
using Quenvale.Game.Run;
using Quenvale.Game.Weapons;
using Quenvale.Host.Physics;
using Quenvale.Host.Rendering;
using Quenvale.Host.Scenes;

namespace Quenvale.Game.Scenes;

/// <summary>
/// Builds a level's arches, portals and barriers from its data, from primitive shapes: an arch is
/// two posts and a beam around a tinted panel (green ×1, blue ×2, purple ×3) with its uses over the
/// beam and its multiplier on the panel; a portal is a glowing ring with sparks at its exit point,
/// each pair or chain in its own colour; a barrier is a red-orange block.
/// </summary>
public static class FixtureTemplates
{
    /// <summary>Height of an arch's opening, world units.</summary>
    public const float ArchHeight = 2.4f;

    /// <summary>Opacity of a barrier: enough to read as a wall, little enough to see the enemies behind it.</summary>
    public const float BarrierAlpha = 0.45f;

    /// <summary>Diameter of a portal's ring, world units.</summary>
    public const float PortalSize = 1.8f;

    /// <summary>How far in front of a portal its missiles come out, world units (clear of its trigger).</summary>
    public const float ExitDistance = 1.2f;

    /// <summary>Depth of the arch and portal triggers, world units: about one fixed step of a freshly fired missile.</summary>
    public const float TriggerDepth = 1.2f;

    /// <summary>Adds the fixtures of <paramref name="data"/> under <paramref name="levelRoot"/>; barriers that appear later are added to <paramref name="delayed"/>.</summary>
    internal static void Build(SceneObject levelRoot, LevelData data, List<EnableAfterDelay> delayed)
    {
        if (data.Arches.Count == 0 && data.Portals.Count == 0 && data.Barriers.Count == 0) return;
        var root = levelRoot.CreateChild("Fixtures");
        var frame = new Material("Arch frame", Color.FromHex("#ECEFF1"));
        var templates = new List<SceneObject>();
        for (var i = 0; i < data.Arches.Count; i++) templates.Add(Arch(root, data.Arches[i], i, frame));
        root.AddComponent<LevelFixtures>(f => f._archTemplates = templates);
        // A level's arches are copied when it loads: their copy code compiles in the background meanwhile.
        SceneObject.PrepareCopies([.. templates]);

        var portals = new PortalBase[data.Portals.Count];
        var groups = PortalGroups(data.Portals);
        for (var i = 0; i < portals.Length; i++) portals[i] = Portal(root, data.Portals[i], i, PortalColors[groups[i] % PortalColors.Length]);
        for (var i = 0; i < portals.Length; i++)
        {
            if (data.Portals[i].Exit is { } exit) portals[i]._exitPortal = portals[exit];
        }

        // See-through, so the enemies just behind a barrier (the ones closest to the gun) stay visible.
        var barrier = new Material("Barrier", Color.FromHex("#FF3D00").WithAlpha(BarrierAlpha));
        for (var i = 0; i < data.Barriers.Count; i++)
            LevelBuilder.Box(root, $"Barrier {i + 1}", data.Barriers[i], barrier, PhysicsLayers.Barrier, trigger: true, delayed).AddComponent<Weapons.Barrier>();
    }

    private static SceneObject Arch(SceneObject fixtures, ArchData data, int index, Material frame)
    {
        Transform? left = null, right = null;
        if (data.Glide is { } glide)
        {
            left = Shapes.Point(fixtures, $"Arch {index + 1} left end", glide.Left).Transform;
            right = Shapes.Point(fixtures, $"Arch {index + 1} right end", glide.Right).Transform;
        }

        var arch = SceneObject.CreateTemplate($"Arch {index + 1} (x{data.Multiply})");
        // Put in place at every level load: the arches taken away then (those not worn out) are reused.
        arch.RecyclesCopies = true;
        arch.Layer = PhysicsLayers.MissileFixture;
        Shapes.Place(arch, data.Position, Vector3.One, new Vector3(0, data.Yaw, 0));
        var w = data.Width;
        arch.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(w, ArchHeight, TriggerDepth);
            c.Center = new Vector3(0, ArchHeight / 2f, 0);
        });
        Shapes.Mesh(arch, "Post left", PrimitiveMesh.Cube, frame, new Vector3(-w / 2f - 0.15f, 1.3f, 0), new Vector3(0.3f, 2.6f, 0.5f));
        Shapes.Mesh(arch, "Post right", PrimitiveMesh.Cube, frame, new Vector3(w / 2f + 0.15f, 1.3f, 0), new Vector3(0.3f, 2.6f, 0.5f));
        Shapes.Mesh(arch, "Beam", PrimitiveMesh.Cube, frame, new Vector3(0, 2.75f, 0), new Vector3(w + 0.6f, 0.3f, 0.5f));
        Shapes.Mesh(arch, "Panel", PrimitiveMesh.Cube, PanelFor(data.Multiply), new Vector3(0, ArchHeight / 2f, 0), new Vector3(w, ArchHeight, 0.04f));
        var multiplier = Shapes.Point(arch, "Multiplier", new Vector3(0, 1.4f, 0));
        multiplier.AddComponent<WorldLabel>(l =>
        {
            l.Text = "x" + data.Multiply;
            l.FontSize = 0.9f;
            l.Color = Color.White;
        });
        var uses = Shapes.Point(arch, "Uses", new Vector3(0, 3.4f, 0)).AddComponent<WorldLabel>(l =>
        {
            l.FontSize = 0.8f;
            l.Color = Color.FromHex("#263238");
        });
        arch.AddComponent<MultiplyArch>(a =>
        {
            a._countText = uses;
            a._countMultiply = data.Multiply;
            a._countForUse = data.Uses;
            a._isMoving = data.Glide is not null;
            a._timeForMove = data.Glide?.Seconds ?? 1f;
            a._leftPosition = left;
            a._rightPosition = right;
        });
        return arch;
    }

    private static PortalBase Portal(SceneObject fixtures, PortalData data, int index, Color color)
    {
        var portal = fixtures.CreateChild($"Portal {index + 1}");
        portal.Layer = PhysicsLayers.MissileFixture;
        Shapes.Place(portal, data.Position, Vector3.One, new Vector3(0, data.Yaw, 0));
        portal.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(PortalSize * 0.8f, PortalSize * 0.8f, TriggerDepth);
        });
        var ring = new Material($"Portal {index + 1} ring", color);
        var core = new Material($"Portal {index + 1} core", Color.FromHex("#140A26"));
        Shapes.Mesh(portal, "Ring", PrimitiveMesh.Cylinder, ring, Vector3.Zero, new Vector3(PortalSize, 0.04f, PortalSize), new Vector3(90, 0, 0));
        Shapes.Mesh(portal, "Core", PrimitiveMesh.Cylinder, core, new Vector3(0, 0, 0.01f), new Vector3(PortalSize * 0.75f, 0.05f, PortalSize * 0.75f), new Vector3(90, 0, 0));
        var exitPoint = Shapes.Point(portal, "Exit point", new Vector3(0, 0, ExitDistance));
        Sparks(exitPoint, color, 12f);
        var swirl = Shapes.Point(portal, "Swirl", Vector3.Zero);
        Sparks(swirl, color, 20f);
        return portal.AddComponent<PortalBase>(p =>
        {
            p._entryPortalParticles = exitPoint;
            p._exitPortalParticles = swirl;
        });
    }

    private static void Sparks(SceneObject obj, Color color, float rate) =>
        obj.AddComponent<ParticleSystem>(p =>
        {
            p.StartColor = color;
            p.StartSize = 0.12f;
            p.StartSpeed = 1.2f;
            p.StartLifetime = 0.6f;
            p.ConeAngle = 180f;
            p.BurstCount = 0;
            p.EmissionRate = rate;
            p.Looping = true;
            p.PlayOnEnable = true;
            p.MaxParticles = 32;
        });

    private static Material PanelFor(int multiply) => multiply switch
    {
        1 => new Material("Arch panel x1", Color.FromHex("#66BB6A").WithAlpha(0.55f)),
        2 => new Material("Arch panel x2", Color.FromHex("#29B6F6").WithAlpha(0.55f)),
        _ => new Material("Arch panel x3", Color.FromHex("#AB47BC").WithAlpha(0.55f)),
    };

    private static readonly Color[] PortalColors =
        [Color.FromHex("#FF9100"), Color.FromHex("#00E5FF"), Color.FromHex("#F50057"), Color.FromHex("#76FF03")];

    /// <summary>For each portal, the ordinal of its group: portals joined by exits (a pair or a chain) form one group and share a colour.</summary>
    private static int[] PortalGroups(IReadOnlyList<PortalData> portals)
    {
        var root = new int[portals.Count];
        for (var i = 0; i < root.Length; i++) root[i] = i;
        int Find(int i) => root[i] == i ? i : root[i] = Find(root[i]);
        for (var i = 0; i < portals.Count; i++)
        {
            if (portals[i].Exit is not { } exit) continue;
            var a = Find(i);
            var b = Find(exit);
            root[Math.Max(a, b)] = Math.Min(a, b);
        }
        var ordinals = new int[portals.Count];
        var next = 0;
        for (var i = 0; i < portals.Count; i++) ordinals[i] = Find(i) == i ? next++ : ordinals[Find(i)];
        return ordinals;
    }
}
